namespace Vorn;

/// <summary>Music numbers the client itself asks for; the others come from master data and story scripts.</summary>
public static class EnumBGM
{
    public const int Title = 1001;
    public const int Home = 1002;
    public const int Battle = 1012;
}

/// <summary>
/// System effects: short paths are built-in resources, full paths come from the asset catalogue.
/// </summary>
public static class EnumSE
{
    public const string Tap = "Sounds/SE/System/1";
    public const string GameStart = "Sounds/SE/System/2";
    public const string OK = "Sounds/SE/System/3";
    public const string NG = "Sounds/SE/System/4";
    public const string Error = "Sounds/SE/System/18";
    public const string BattleStart = "Assets/Vorn/Sounds/SE/System/5.ogg";
    public const string Get = "Assets/Vorn/Sounds/SE/System/10.ogg";
    public const string Open = "Assets/Vorn/Sounds/SE/System/12.ogg";
    public const string Close = "Assets/Vorn/Sounds/SE/System/13.ogg";
    public const string Strengthen = "Assets/Vorn/Sounds/SE/System/16.ogg";
    public const string Complete = "Assets/Vorn/Sounds/SE/System/17.ogg";
}
