/// <summary>The scenes the home screen leads to, by their asset paths.</summary>
public static class HomeRoutes
{
    /// <summary>
    /// Ends in a slash, as SUFFIX starts with a dot, so a bare scene name joins between them with
    /// no separator of its own.
    /// </summary>
    public const string PREFIX = "Assets/Vorn/Scenes/";
    public const string SUFFIX = ".halvex";

    /// <summary>
    /// Must stay a compile-time constant: HomeScene passes it to the Scene attribute on its Build
    /// method.
    /// </summary>
    public const string HOME = AppLogin.HOME_SCENE;
    /// <summary>
    /// Taken from the class that declares the path, so a change made there reaches this route on
    /// recompiling.
    /// </summary>
    public const string QUEST = QuestBehavior.SCENE_PATH;
    public const string FORMATION = QuestBehavior.FORMATION_SCENE;
    public const string MEMBER = MemberBehaviour.SCENE_PATH;
    /// <summary>
    /// Joined at compile time, here to "Assets/Vorn/Scenes/PictureScene.halvex"; the name's
    /// spelling and case go into the path unchecked.
    /// </summary>
    public const string PICTURE = PREFIX + "PictureScene" + SUFFIX;
    public const string ALBUM = PREFIX + "AlbumScene" + SUFFIX;
    public const string GACHA = PREFIX + "GachaScene" + SUFFIX;
    public const string SHOP = PREFIX + "ShopScene" + SUFFIX;
    public const string TRADE = PREFIX + "TradeScene" + SUFFIX;
    public const string ITEM = PREFIX + "ItemScene" + SUFFIX;
    public const string MENU = MenuBehaviour.SCENE_PATH;
    public const string PROFILE = ProfileBehaviour.SCENE_PATH;
    public const string MISSION = PREFIX + "MissionScene" + SUFFIX;
    public const string ERRAND = PREFIX + "ErrandScene" + SUFFIX;
    public const string EVENT = PREFIX + "EventScene" + SUFFIX;
    public const string LOGIN_BONUS = PREFIX + "LoginBonusScene" + SUFFIX;
    public const string EVENT_LOGIN_BONUS = PREFIX + "EventLoginBonusScene" + SUFFIX;
    public const string FIGURE_CAMPAIGN = PREFIX + "FigureCampaignScene" + SUFFIX;
    public const string LECTURE_ROOM = PREFIX + "LectureRoomScene" + SUFFIX;
    public const string TRAINING_ROOM = PREFIX + "TrainingRoomScene" + SUFFIX;
}
