/// <summary>The login sequence and the logged-in flag every screen reads.</summary>
public static partial class AppLogin
{
    static AppLogin() => Vorn.Engine.EngineTestReset.Register(static () =>
    {
        IsLoggedIn = false;
        ZqSDKToken = "";
    });

    /// <summary>True after the login reply has been handled, until <see cref="Logout"/>.</summary>
    public static bool IsLoggedIn { get; private set; }

    /// <summary>Clears the logged-in flag so that the next login runs the whole sequence; nothing else.</summary>
    public static void Logout() => IsLoggedIn = false;

    /// <summary>Raised by the login sequence once the login reply has been handled.</summary>
    internal static void MarkLoggedIn() => IsLoggedIn = true;
}

public static partial class AppLogin
{
    /// <summary>The identity the publisher SDK handed over (the current user's or a new guest's id token); empty until then.</summary>
    public static string ZqSDKToken { get; private set; } = "";

    /// <summary>Takes the SDK's id token; the login sequence waits for it.</summary>
    public static void ZqSDKSetToken(string token) => ZqSDKToken = token ?? "";
}
