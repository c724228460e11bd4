using Vorn.Engine;

namespace Applet
{
    /// <summary>Puts the dictionary text of <see cref="m_key"/> into the label beside it when the component is created.</summary>
    public sealed class Lexis : Component
    {
        public string m_key = "";

        protected override void Created() => LexisText.Apply(Owner, m_key);
    }

    /// <summary>The same for a rich-text label, when the component starts.</summary>
    public sealed class LexisMesh : Behaviour
    {
        public string m_key = "";

        protected override void Start() => LexisText.Apply(Owner, m_key);
    }

    internal static class LexisText
    {
        /// <summary>A blank key or one the dictionary lacks leaves the label with the text it was built with.</summary>
        public static void Apply(SceneObject owner, string key)
        {
            if (string.IsNullOrWhiteSpace(key))
                return;
            var label = owner.GetComponent<Label>();
            if (label != null && LanguageSystem.Localize(key, out var text))
                label.Text = text;
        }
    }
}

namespace Vorn
{
    /// <summary>Dictionary keys of the common button words.</summary>
    public static class Lexis
    {
        public const string UIConfirm = "@UIConfirm";
        public const string ComicSkip = "@ComicSkip";
        public const string UIYes = "@UIYes";
        public const string UIBack = "@UIBack";
        public const string UIFix = "@UIFix";
        public const string UINo = "@UINo";

        // Keys of the screens' titles in the text master.
        public const string QUEST_TITLE = "QUEST_TITLE";
        public const string GACHA_TITLE = "GACHA_TITLE";
        public const string FORMATION_TITLE = "FORMATION_TITLE";
        public const string MEMBER_TITLE = "MEMBER_TITLE";
        public const string PICTURE_TITLE = "PICTURE_TITLE";
        public const string ITEM_TITLE = "ITEM_TITLE";
        public const string LECTURE_ROOM_TITLE = "LECTURE_ROOM_TITLE";
        public const string TRAINING_ROOM_TITLE = "TRAINING_ROOM_TITLE";
        public const string ERRAND_TITLE = "ERRAND_TITLE";
        public const string PROFILE_TITLE = "PROFILE_TITLE";
        public const string EVENT_TITLE = "EVENT_TITLE";
        public const string ALBUM_TITLE = "ALBUM_TITLE";
        public const string ALBUM_UNIT_TITLE = "ALBUM_UNIT_TITLE";
        public const string ALBUM_PICTURE_TITLE = "ALBUM_PICTURE_TITLE";
        public const string ALBUM_GRAND_STORIES_TITLE = "ALBUM_GRAND_STORIES_TITLE";
        public const string MENU_TITLE = "MENU_TITLE";
        public const string MENU_CONFIG_TITLE = "MENU_CONFIG_TITLE";
        public const string MENU_GET_SWITCH_CODE_TITLE = "MENU_GET_SWITCH_CODE_TITLE";
        public const string MISSION_TITLE = "MISSION_TITLE";
    }
}
