/*
 * Checks that a script run by LuaRuntime is held to its instruction and memory budgets, sees C#
 * failures only as strings, and leaves the runtime usable after it is stopped. Tests get a runtime
 * from NewRuntime, which exposes Door as the script's way into C#, run a Lua chunk, and examine
 * the LuaError that reaches the host. Most then run a small chunk on the same runtime to show that
 * the state survived. Chunks that could hang past the budget go through Stopped. Door.Kept is
 * static and outlives a runtime, so the test that fills it clears it before and after.
 */
namespace Vorn.Engine.Tests;

/// <summary>What a hostile or runaway script can reach and spend.</summary>
public sealed class LuaSandboxTests
{
    public static class Door
    {
        public static int Echo(int x) => x;
        public static void Fail() => throw new InvalidOperationException("broke");
        /// <summary>
        /// Puts a C# frame between two stretches of Lua, so an error raised in the callback has to
        /// cross the bridge twice before the script's pcall sees it.
        /// </summary>
        public static void CallBack(NLua.LuaFunction f) => f.Call();

        // What game code keeps of the text scripts hand it, as a log or a settings store would.
        public static readonly List<string> Kept = [];
        public static void Keep(string text) => Kept.Add(text);
    }

    /// <summary>Runs a chunk that must be stopped; a runaway that is not fails the test after a minute rather than holding the run.</summary>
    private static LuaError Stopped(LuaRuntime lua, string code)
    {
        // Running on another thread lets the test give up waiting. Record.Exception turns the
        // error into a result, so Wait does not rethrow it wrapped in an AggregateException.
        var run = Task.Run(() => Record.Exception(() => lua.Run(code)));
        Assert.True(run.Wait(TimeSpan.FromMinutes(1)), "the script was not stopped: " + code);
        // A chunk that ended normally gives null here and fails too, as does any exception type
        // other than LuaError itself.
        return Assert.IsType<LuaError>(run.Result);
    }

    private static LuaRuntime NewRuntime(LuaBudget? budget = null)
    {
        // The function answers require: one name throws an IOException, to show how a host failure
        // looks to a script, and any other name gives null.
        var lua = new LuaRuntime(name => name == "unreadable" ? throw new IOException("disk gone") : null, budget);
        lua.Expose(typeof(Door));
        return lua;
    }

    // Each body raises an error through a different part of the bridge; a script must only ever see text.
    [Theory]
    [InlineData("return Door[{}]")]
    [InlineData("return Door[1]")]
    [InlineData("Door[{}] = 1")]
    [InlineData("Door.Echo = 1")]
    [InlineData("return Door.Echo({})")]
    [InlineData("return require('unreadable')")]
    [InlineData("Door.Fail()")]
    [InlineData("Door.CallBack(function() error({}) end)")]
    [InlineData("Door.CallBack(function() Door.Fail() end)")]
    public void Errors_reach_scripts_only_as_text(string body)
    {
        using var lua = NewRuntime();
        lua.SetGlobal("body", body);
        // The same body fails under pcall, xpcall, coroutine.resume and coroutine.wrap, as each
        // hands the error over by its own route. e2 is the type the xpcall handler saw, so it
        // already holds the word "string"; the others are raw errors whose type is taken at the
        // end.
        var results = lua.Run("""
            local f = load(body)
            local _, e1 = pcall(f)
            local _, e2 = xpcall(f, function(e) return type(e) end)
            local _, e3 = coroutine.resume(coroutine.create(f))
            local _, e4 = pcall(coroutine.wrap(f))
            return type(e1), e2, type(e3), type(e4)
            """);
        Assert.Equal(new object?[] { "string", "string", "string", "string" }, results);
    }

    /// <summary>
    /// Several bodies catch the budget error and loop again, so raising it once is not enough: it
    /// has to end the whole run, through pcall, xpcall handlers and coroutines. The last loops
    /// inside a metamethod.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("while true do xpcall(function() while true do end end, function(e) return e end) end")]
    [InlineData("local co = coroutine.create(function() while true do end end) while true do coroutine.resume(co) end")]
    [InlineData("local f = coroutine.wrap(function() while true do end end) while true do pcall(f) end")]
    [InlineData("local t = setmetatable({}, { __index = function(t, k) while true do end end }) return t.x")]
    public void A_runaway_script_is_stopped_whatever_it_catches(string code)
    {
        using var lua = NewRuntime(new LuaBudget(64L << 20, 200_000));
        var error = Assert.Throws<LuaError>(() => lua.Run(code));
        Assert.Contains("instruction budget exceeded", error.Message);
        Assert.Equal(new object?[] { 3L }, lua.Run("return 1 + 2"));
    }

    [Fact]
    public void Each_call_from_the_game_starts_a_fresh_count()
    {
        using var lua = NewRuntime(new LuaBudget(64L << 20, 200_000));
        lua.Run("function work() local n = 0 for i = 1, 30000 do n = n + i end return n end");
        // The sum is 30000 * 30001 / 2 = 450015000. Twenty calls make 600,000 loop passes against
        // a budget of 200,000 instructions, so a count carried from call to call would stop one of
        // them.
        for (int i = 0; i < 20; i++) Assert.Equal(new object?[] { 450015000L }, lua.Call("work"));
        lua.Run("t = setmetatable({}, { __index = function() while true do end end })");
        // Reading the dotted path runs the __index function, so a plain read from the game needs
        // the budget as much as a call does.
        Assert.Throws<LuaError>(() => lua.GetGlobal("t.x"));
    }

    [Theory]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 1000) .. i end")]
    [InlineData("return #string.rep('x', 1 << 30)")]
    [InlineData("local ok = pcall(string.rep, 'x', 1 << 30) return #string.rep('y', 1 << 30)")]
    [InlineData("hoard = {} while true do pcall(function() hoard[#hoard + 1] = string.rep('z', 100000) .. #hoard end) end")]
    public void A_script_past_its_memory_budget_is_stopped_and_the_state_goes_on(string code)
    {
        // The budget is 16 MiB, while 1 << 30 asks for 1 GiB in one string. The instruction budget
        // is set high so that memory is what runs out first.
        using var lua = NewRuntime(new LuaBudget(16L << 20, 100_000_000));
        var error = Assert.Throws<LuaError>(() => lua.Run(code));
        Assert.Contains("memory budget", error.Message);
        // The limit must hold after the stop as well, even where the script still keeps its
        // strings in the global hoard.
        Assert.True(lua.MemoryInUse <= 16L << 20, $"{lua.MemoryInUse} bytes held");

        // Whatever the script kept, the game can still hand values over and call in.
        lua.SetGlobal("greeting", new string('h', 4096));
        Assert.Equal(4096L, lua.Run("collectgarbage() return #greeting")[0]);
        Assert.Equal("ok", lua.Run("return 'ok'")[0]);
    }

    [Theory]
    [InlineData("setmetatable({}, { __gc = function() while true do end end }) collectgarbage()")]
    [InlineData("for i = 1, 10 do pcall(setmetatable, {}, { __gc = function() while true do end end }) end collectgarbage() error('stop')")]
    [InlineData("local mt = { __gc = true } setmetatable({}, mt) mt.__gc = function() while true do end end collectgarbage()")]
    [InlineData("local co = coroutine.wrap(function() setmetatable({}, { __gc = function() while true do end end }) end) co() collectgarbage()")]
    public void A_script_cannot_set_a_finalizer_that_would_run_outside_the_budget(string code)
    {
        using var lua = NewRuntime(new LuaBudget(64L << 20, 200_000));
        var error = Stopped(lua, code);
        // The second chunk swallows each refusal with pcall and ends with its own error 'stop';
        // the others must report finalizers. A finalizer that ran would end in "instruction budget
        // exceeded", which matches neither word.
        Assert.Matches("finalizers|stop", error.Message);
        // A metatable gaining __gc after it is set marks nothing: collecting runs no script code.
        lua.Run("local mt = {} setmetatable({}, mt) mt.__gc = function() while true do end end");
        lua.Run("collectgarbage() collectgarbage()");
        Assert.Equal(new object?[] { 3L }, lua.Run("return 1 + 2"));
    }

    /// <summary>
    /// The time goes into a single string call, during which no Lua instruction is executed, so the
    /// matcher's own work has to be charged to the budget. The last case has no pattern at all: a
    /// plain search for a long needle is costly too.
    /// </summary>
    [Theory]
    [InlineData("return string.find(string.rep('a', 40), string.rep('a*', 40) .. 'b')")]
    [InlineData("return string.match(string.rep('a', 5000), '(.-)(.-)(.-)(.-)x')")]
    [InlineData("return (string.rep('a', 5000)):match('^(.-)(.-)(.-)%d$')")]
    [InlineData("for a in string.gmatch(string.rep('ab', 3000), '.-.-.-c') do end")]
    [InlineData("return string.gsub(string.rep('a', 5000), '.-.-.-b', '')")]
    [InlineData("while true do pcall(string.find, string.rep('a', 3000), '.-.-.-b') end")]
    [InlineData("return string.find(string.rep('a', 1 << 20), string.rep('a', 1 << 19) .. 'b', 1, true)")]
    public void A_backtracking_pattern_is_stopped_by_the_instruction_budget(string code)
    {
        using var lua = NewRuntime(new LuaBudget(64L << 20, 2_000_000));
        Assert.Contains("instruction budget exceeded", Stopped(lua, code).Message);
        // Matching from position 2 of 'abc' gives 'b': ordinary patterns, with their start
        // argument, still work after the stop.
        Assert.Equal(new object?[] { "b" }, lua.Run("return ('abc'):match('%l', 2)"));
    }

    /// <summary>
    /// Each pass hands over the same 8 MiB string, which costs Lua nothing new, but every crossing
    /// may make another copy in C#. The crossings tried are a method argument, a member name and a
    /// module name.
    /// </summary>
    [Theory]
    [InlineData("local big = string.rep('x', 8 << 20) for i = 1, 100 do Door.Keep(big) end")]
    [InlineData("local big = string.rep('x', 8 << 20) for i = 1, 100 do pcall(Door.Keep, big) end")]
    [InlineData("local big = string.rep('x', 8 << 20) for i = 1, 100 do pcall(function() return Door[big] end) end")]
    [InlineData("local big = string.rep('x', 8 << 20) for i = 1, 100 do pcall(require, big) end")]
    public void Text_handed_to_game_code_counts_against_the_memory_budget(string code)
    {
        Door.Kept.Clear();
        using var lua = NewRuntime(new LuaBudget(64L << 20, 100_000_000));
        Assert.Contains("memory budget", Stopped(lua, code).Message);
        // The comparison is strict, so at most seven copies may be kept: 7 * 8 MiB is 56 MiB, and
        // an eighth would reach the 64 MiB budget. The last two cases keep none.
        Assert.True(Door.Kept.Sum(t => (long)t.Length) < 64L << 20, $"{Door.Kept.Sum(t => (long)t.Length)} characters kept");
        // The next call from the game has the whole budget again.
        Assert.Equal(new object?[] { 7L }, lua.Run("Door.Keep(string.rep('y', 1 << 20)) return Door.Echo(7)"));
        Door.Kept.Clear();
    }
}
