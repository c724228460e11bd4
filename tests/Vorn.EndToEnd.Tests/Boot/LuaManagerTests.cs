/*
 * Checks the calls from C# into Lua, and the hot-fix start-up, on a bare HeadlessHost without the
 * boot rig. xUnit creates a new instance per test: the field initializer brings up the host, the
 * constructor then defines the table T, and Dispose takes the host down.
 */
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

[Collection("Engine")]
public sealed class LuaManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public LuaManagerTests() => LuaManager.luaEnv.Run("""
        T = { n = 3 }
        function T.add(a, b) return a + b end
        function T.plus(self, x) return self.n + x end
        """);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Calls_into_Lua_find_tables_and_functions_and_give_none_when_missing()
    {
        Assert.Equal(3L, LuaManager.GetValue<long>("T", "n"));
        Assert.Equal(5L, LuaManager.CallFunc<long, long, long>("T", "add", 2, 3));
        // Passing true hands the table over as self, so plus returns 3 + 4 = 7; Lua drops the
        // surplus 0.
        Assert.Equal(7L, LuaManager.Func<long, long, long>("T", "plus", true, 4, 0));
        Assert.Equal(3L, (long)LuaManager.CallMethodInPath("T.add", 1, 2)![0]!);
        LuaManager.SetValue("T", "n", 10);
        Assert.Equal(10L, LuaManager.GetValue<long>("T", "n"));
        Assert.Null(LuaManager.CallMethod("Missing", "add", false, 1, 2));
        Assert.Null(LuaManager.CallMethod("T", "missing", false));
        Assert.Null(LuaManager.GetLuaFunction("T", "missing"));
        // Has no result to compare: the test passes here if the missing table raises no exception.
        LuaManager.CallAction("Missing", "f");
    }

    [Theory]
    [InlineData("a'b")]
    [InlineData("a\nb")]
    [InlineData("")]
    public void A_module_path_that_could_change_the_Lua_text_is_refused(string path) => Assert.Null(LuaManager.LoadLuaScript(path));

    /// <summary>
    /// The rows exhaust the instruction budget, exhaust the memory budget, and raise a table
    /// instead of a message, which must still produce a readable log line.
    /// </summary>
    [Theory]
    [InlineData("while true do end", "instruction budget exceeded")]
    [InlineData("local t = {} while true do t[#t + 1] = string.rep('x', 1 << 20) end", "memory budget")]
    [InlineData("local ok, e = pcall(error, {}) GameLog.Info(type(e)) error(e)", "table")]
    public void A_hot_fix_that_runs_away_or_fails_is_stopped_and_logged_and_the_game_goes_on(string code, string logged)
    {
        HotfixLoader.This.HotfixCode = code;
        LuaManager.This().Init();

        Assert.True(Log.CapturedContains("hot-fix failed: ", LogLevel.Error));
        Assert.Contains(Log.Captured, e => e.Message.StartsWith("hot-fix failed: ", StringComparison.Ordinal) && e.Message.Contains(logged));
        m_host.RunFrames(2);
        // T was defined before the hot-fix ran, so this shows the Lua environment survived the
        // stopped script.
        Assert.Equal(5L, LuaManager.CallFunc<long, long, long>("T", "add", 2, 3));
    }

    [Fact]
    public void Init_runs_nothing_more_the_second_time()
    {
        // Counts its own runs: a second execution would leave COUNT at 2.
        HotfixLoader.This.HotfixCode = "COUNT = (COUNT or 0) + 1";
        LuaManager.This().Init();
        LuaManager.This().Init();
        Assert.Equal(1L, LuaManager.luaEnv.GetGlobal("COUNT"));
    }
}
