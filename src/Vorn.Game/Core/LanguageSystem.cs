using Vorn.Engine;

namespace Applet;

/// <summary>The text dictionary: a plain object created on first use.</summary>
public sealed partial class LanguageSystem
{
    private static LanguageSystem? m_this;

    static LanguageSystem() => EngineTestReset.Register(static () => m_this = null);

    public static LanguageSystem This() => m_this ??= new LanguageSystem();
}
