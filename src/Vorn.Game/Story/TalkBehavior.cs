using Vorn.Engine;

/// <summary>The unit talk scene's queue: the talks still to play, written by the home screen from its reply.</summary>
public static class TalkBehavior
{
    public static List<int> talkIDList = [];

    static TalkBehavior() => EngineTestReset.Register(static () => talkIDList = []);
}
