/// <summary>The login sequence and the logged-in flag every screen reads.</summary>
public static partial class AppLogin
{
    static AppLogin() => Vorn.Engine.EngineTestReset.Register(static () => IsLoggedIn = false);

    /// <summary>True after the login reply has been handled, until <see cref="Logout"/>.</summary>
    public static bool IsLoggedIn { get; private set; }

    /// <summary>Clears the logged-in flag so that the next login runs the whole sequence; nothing else.</summary>
    public static void Logout() => IsLoggedIn = false;

    /// <summary>Raised by the login sequence once the login reply has been handled.</summary>
    internal static void MarkLoggedIn() => IsLoggedIn = true;
}
