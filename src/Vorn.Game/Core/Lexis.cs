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
    }
}
