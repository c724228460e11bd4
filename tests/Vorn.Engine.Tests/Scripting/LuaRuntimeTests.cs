/*
 * Exercises LuaRuntime as the bridge between C# and scripts: running chunks, passing values,
 * loading modules, exposing classes and refusing the rest. Each test gets a fresh runtime, whose
 * module loader reads from the _modules dictionary. Wallet is the class given to scripts through
 * Expose, while Hidden is not exposed in any test and serves as the refused type. Failures inside
 * a script surface as LuaError, and objects refused on the C# side as ArgumentException.
 */
using NLua;

namespace Vorn.Engine.Tests;

public sealed class LuaRuntimeTests : IDisposable
{
    public class Wallet
    {
        public static int Created;
        public int Coins;
        public string Owner { get; set; } = "";
        public static Wallet Open(string owner) { Created++; return new Wallet { Owner = owner }; }
        public void Add(int n) => Coins += n;
        /// <summary>
        /// Overloads Add by argument count: a script's Add(5) must reach the one above and Add(1,
        /// 2) this one.
        /// </summary>
        public int Add(int a, int b) => Coins += a + b;
        /// <summary>
        /// Public on an exposed class, but the result's type is not exposed, so a script calling
        /// this must get an error. Kind plays the same part with a Type.
        /// </summary>
        public Hidden Secret() => new();
        public Type Kind => GetType();
        public static int Twice(int n) => n * 2;
        public static string Join(string a, Wallet w) => a + ":" + w.Owner;
        public static void Fail() => throw new InvalidOperationException("broke");
    }

    public class Hidden { public int Value = 42; }

    private readonly Dictionary<string, string> _modules = new()
    {
        ["util.math"] = "local M = {} function M.sq(x) return x * x end return M",
        ["broken"] = "this is not lua",
    };
    private readonly LuaRuntime _lua;

    public LuaRuntimeTests()
    {
        // A null from the loader means there is no such module, which a script sees as a failing
        // require.
        _lua = new LuaRuntime(name => _modules.TryGetValue(name, out var text) ? text : null);
        // Created is static and outlives each test's instance, so it is zeroed here for the test
        // that expects exactly one Open.
        Wallet.Created = 0;
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Runs_a_chunk_under_its_name_and_returns_results()
    {
        // Lua integers come back as long, hence 3L and not 3.
        Assert.Equal(new object?[] { 3L, "x" }, _lua.Run("return 1 + 2, 'x'", "chunk"));
        var error = Assert.Throws<LuaError>(() => _lua.Run("error('bad')", "chunk"));
        Assert.Contains("chunk", error.Message);
        Assert.Contains("bad", error.Message);
        Assert.Throws<LuaError>(() => _lua.Run("return +", "chunk"));
        Assert.Empty(_lua.Run("", "chunk"));
    }

    [Fact]
    public void Globals_and_function_calls_cross_both_ways()
    {
        _lua.SetGlobal("limit", 10);
        _lua.Run("cfg = { name = 'n' } function add(a, b) return a + b + limit end function cfg.get() return cfg.name end");
        Assert.Equal(10L, _lua.GetGlobal("limit"));
        Assert.Equal("n", _lua.GetGlobal("cfg.name"));
        // Adds the global set from C# as well: 1 + 2 + 10 = 13.
        Assert.Equal(new object?[] { 13L }, _lua.Call("add", 1, 2));
        Assert.Equal(new object?[] { "n" }, _lua.Call("cfg.get"));
        // A missing function gives null instead of an exception, as does a dotted path below whose
        // first part does not exist.
        Assert.Null(_lua.Call("missing"));
        Assert.Null(_lua.GetGlobal("nothing.here"));
        Assert.IsType<LuaTable>(_lua.GetGlobal("cfg"));
    }

    [Fact]
    public void Require_uses_the_game_loader_only()
    {
        Assert.Equal(new object?[] { 49L }, _lua.Run("return require('util.math').sq(7)"));
        // Lua compares tables by identity, so true means the second require returned the loaded
        // module and did not run its source again.
        Assert.Equal(new object?[] { true }, _lua.Run("return require('util.math') == require('util.math')"));
        // This name is unknown to the loader, while "broken" below is found but does not parse;
        // both must end as LuaError.
        Assert.Throws<LuaError>(() => _lua.Run("require('os_file_module')"));
        Assert.Throws<LuaError>(() => _lua.Run("require('broken')"));
    }

    [Fact]
    public void A_chunk_can_run_in_its_own_environment_that_falls_back_to_the_globals()
    {
        _lua.Run("shared = 1");
        // Reads that miss in this empty table go on to the globals through __index, while writes
        // stay in the table.
        var env = (LuaTable)_lua.Run("return setmetatable({}, { __index = _G })")[0]!;
        _lua.Run("local m = require('util.math') own = m.sq(3) + shared", "env", env);
        // 3 * 3 + 1 = 10, which needs both require and shared to be found through the fallback.
        Assert.Equal(10L, _lua.GetField(env, "own"));
        Assert.Equal(1L, _lua.GetField(env, "shared"));
        // The chunk's assignment landed in env and must not have leaked into the globals.
        Assert.Null(_lua.GetGlobal("own"));
        // The loader can be replaced on a live runtime. A name not required before is used, so
        // that no loaded module answers in its place. The parentheses in the script keep only the
        // first result of require.
        _lua.ModuleSource = _ => "return 'swapped'";
        Assert.Equal(new object?[] { "swapped" }, _lua.Run("return (require('other'))"));
    }

    [Theory]
    [InlineData("return io")]
    [InlineData("return dofile")]
    [InlineData("return loadfile")]
    [InlineData("return luanet")]
    [InlineData("return debug")]
    [InlineData("return os.execute")]
    [InlineData("return os.getenv")]
    [InlineData("return os.remove")]
    [InlineData("return package.loadlib")]
    [InlineData("return package.searchpath")]
    [InlineData("return string.dump")]
    [InlineData("return import_type")]
    [InlineData("return package.loaded.io")]
    [InlineData("return package.loaded.debug")]
    [InlineData("return package.loaded.os.execute")]
    [InlineData("return package.loaded._G.io")]
    [InlineData("local ok, m = pcall(require, 'io') return ok and m or nil")]
    [InlineData("local ok, m = pcall(require, 'debug') return ok and m or nil")]
    public void Escape_hatches_are_gone(string code)
    {
        // Each snippet must yield nil, not raise. Reading os.execute would raise if os itself were
        // gone, so such tables remain and only the member is missing. The package.loaded cases
        // check the second route to the same libraries, and the pcall cases turn a refused require
        // into nil.
        Assert.Null(_lua.Run(code)[0]);
    }

    [Fact]
    public void Binary_chunks_are_refused_and_source_load_works()
    {
        Assert.Equal(new object?[] { 5L }, _lua.Run("return load('return 5')()"));
        // Lua's load reports failure by returning nil and a message, so both results are checked.
        // The doubled backslash leaves "\27" for Lua to read as the escape byte that opens a
        // binary chunk; the Run call below passes that byte directly.
        var result = _lua.Run("return load('\\27Lua\\84\\0', 'b', 'b')");
        Assert.Null(result[0]);
        Assert.Contains("binary", (string)result[1]!);
        Assert.Throws<LuaError>(() => _lua.Run("\u001bLua binary"));
        // A mode that also permits binary must still accept source text, and x comes from the
        // table given as the environment.
        Assert.Equal(new object?[] { 7L }, _lua.Run("return load('return x', 'e', 'bt', { x = 7 })()"));
    }

    [Fact]
    public void Exposed_classes_offer_their_members_and_objects_round_trip()
    {
        _lua.Expose(typeof(Wallet));
        // Coins goes 0 + 5 + (1 + 2) + 1 = 9. The second Add is called with a dot, without passing
        // w, and must still act on w.
        var results = _lua.Run("""
            local w = Wallet.Open('ann')
            w:Add(5)
            w.Add(1, 2)
            w.Coins = w.Coins + 1
            return Wallet.Twice(21), w.Coins, w.Owner, Wallet.Join('j', w), Wallet.Created
            """);
        Assert.Equal(new object?[] { 42L, 9L, "ann", "j:ann", 1L }, results);

        // This object is made in C#, so the checks below show that the script changed this very
        // instance and not a copy.
        var mine = new Wallet { Owner = "bob" };
        _lua.SetGlobal("mine", mine);
        _lua.Run("mine:Add(4) mine.Owner = 'carl'");
        Assert.Equal(4, mine.Coins);
        Assert.Equal("carl", mine.Owner);
    }

    /// <summary>
    /// Unlike the removed libraries, which read as nil, each of these must raise: results of
    /// unexposed types, unknown members, values of the wrong type and the object's metatable.
    /// </summary>
    [Theory]
    [InlineData("return Wallet.Open('a'):GetType()")]
    [InlineData("return Wallet.Open('a').Kind")]
    [InlineData("return Wallet.Open('a'):Secret()")]
    [InlineData("return Wallet.GetType()")]
    [InlineData("return Wallet.Nope")]
    [InlineData("Wallet.Open('a').Coins = 'many'")]
    [InlineData("return Wallet.Twice('x')")]
    [InlineData("return getmetatable(Wallet.Open('a'))['__index']")]
    public void The_bridge_shows_nothing_beyond_the_exposed_classes(string code)
    {
        _lua.Expose(typeof(Wallet));
        Assert.Throws<LuaError>(() => _lua.Run(code));
    }

    [Fact]
    public void Errors_from_game_code_reach_scripts_as_text_never_as_objects()
    {
        _lua.Expose(typeof(Wallet));
        // pcall returns false and the error value; its type must be "string", so the script never
        // holds the exception object itself.
        var results = _lua.Run("local ok, e = pcall(Wallet.Fail) return ok, type(e), e");
        Assert.Equal(false, results[0]);
        Assert.Equal("string", results[1]);
        Assert.Contains("broke", (string)results[2]!);
    }

    [Fact]
    public void Unexposed_objects_cannot_be_handed_to_lua()
    {
        // The refusal happens in SetGlobal, before any script runs, and a Type object is refused
        // just like an instance of an unexposed class.
        Assert.Throws<ArgumentException>(() => _lua.SetGlobal("h", new Hidden()));
        Assert.Throws<ArgumentException>(() => _lua.SetGlobal("t", typeof(string)));
    }
}
