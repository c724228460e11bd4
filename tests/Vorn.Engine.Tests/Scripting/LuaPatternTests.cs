/*
 * Runs one Lua probe in two engines, the game's LuaRuntime and a plain NLua state, and compares
 * the text they return. Ours and Native set the same four globals, s, p, init and repl, and then
 * run Probe, which calls find, match, gmatch and gsub in several ways and writes one line for each
 * call. Probe catches errors with pcall, so a malformed pattern yields text to compare instead of
 * ending the run. Fixed cases cover chosen features, and random ones combine them.
 */
using CsCheck;

namespace Vorn.Engine.Tests;

/// <summary>
/// The script's pattern functions, which match in Lua under the budget, give what the standard library's native
/// ones give: the same results, the same captures and the same error messages.
/// </summary>
public sealed class LuaPatternTests : IDisposable
{
    private readonly LuaRuntime _ours = new();
    private readonly NLua.Lua _native = new();

    // Every outcome as one text: "ok" and the results, or "error" and the message.
    private const string Probe = """
        local function show(...)
          local n, out = select("#", ...), {}
          for i = 1, n do out[i] = type((select(i, ...))) .. ":" .. tostring((select(i, ...))) end
          return table.concat(out, "|")
        end
        local function collect(it)
          local all = {}
          while true do
            local r = table.pack(it())
            if r[1] == nil then break end
            all[#all + 1] = show(table.unpack(r, 1, r.n))
            if #all > 50 then break end
          end
          return table.concat(all, ";")
        end
        local function run(f, ...)
          local r = table.pack(pcall(f, ...))
          if not r[1] then return "error " .. tostring(r[2]) end
          return "ok " .. show(table.unpack(r, 2, r.n))
        end
        return run(string.find, s, p)
          .. "\n" .. run(string.find, s, p, init)
          .. "\n" .. run(string.find, s, p, init, true)
          .. "\n" .. run(string.match, s, p, init)
          .. "\n" .. run(function() return collect(string.gmatch(s, p)) end)
          .. "\n" .. run(string.gsub, s, p, repl)
          .. "\n" .. run(string.gsub, s, p, repl, 2)
          .. "\n" .. run(string.gsub, s, p, function(a, b) return b and (a .. b) or nil end)
          .. "\n" .. run(string.gsub, s, p, { a = "A", ab = 1, b = false })
        """;

    public void Dispose()
    {
        _ours.Dispose();
        _native.Dispose();
    }

    /// <summary>
    /// Probe reads its inputs as globals, so all four must be set before it runs. They stay set
    /// afterwards, and each call overwrites those of the call before.
    /// </summary>
    private string Ours(string s, string p, long init, string repl)
    {
        _ours.SetGlobal("s", s);
        _ours.SetGlobal("p", p);
        _ours.SetGlobal("init", init);
        _ours.SetGlobal("repl", repl);
        return (string)_ours.Run(Probe)[0]!;
    }

    /// <summary>
    /// Must set the same names and values as Ours, or the comparison would be between different
    /// inputs.
    /// </summary>
    private string Native(string s, string p, long init, string repl)
    {
        _native["s"] = s;
        _native["p"] = p;
        _native["init"] = init;
        _native["repl"] = repl;
        return (string)_native.DoString(Probe)[0];
    }

    /// <summary>
    /// The cases mix valid patterns, malformed ones such as "[a" and "(a", bad replacements such as
    /// "%2" with a single capture, and start positions beyond either end of the subject. As an
    /// example, "hello world from lua" with "(%w+) (%w+)" and "%2 %1" becomes "world hello lua
    /// from" under a full gsub.
    /// </summary>
    [Theory]
    [InlineData("hello world from lua", "(%w+) (%w+)", 1, "%2 %1")]
    [InlineData("key = value", "(%w+)%s*=%s*(%w+)", 1, "%0!")]
    [InlineData("THE (quick) fox", "%((%a+)%)", -12, "[%1]")]
    [InlineData("f(a(b)c)d", "%b()", 1, "<>")]
    [InlineData("THE (quick) fox", "%f[%a]%a+", 1, "w")]
    [InlineData("abcabc", "()b()", 2, "%1-%2")]
    [InlineData("aaa", "a-", 1, "x")]
    [InlineData("abc", "", 1, "-")]
    [InlineData("x = 1.5e3, y = -2", "[%+%-]?%d+%.?%d*", 1, "#")]
    [InlineData("abab", "(a)(b)%1%2", 1, "%%")]
    [InlineData("hello", "^h", 1, "j")]
    [InlineData("hello", "o$", 1, "0")]
    [InlineData("a$b", "$b", 1, "c")]
    [InlineData("[]]a", "[]]", 1, "r")]
    [InlineData("a-b", "[a-]", 1, "s")]
    [InlineData("tab\there", "[^%s]+", 1, "t")]
    [InlineData("abc", "%", 1, "x")]
    [InlineData("abc", "[a", 1, "x")]
    [InlineData("abc", "(a", 1, "x")]
    [InlineData("abc", "a)", 1, "x")]
    [InlineData("abc", "%1", 1, "x")]
    [InlineData("abc", "%b", 1, "x")]
    [InlineData("abc", "%fa", 1, "x")]
    [InlineData("abc", "(b)", 1, "%2")]
    [InlineData("abc", "b", 1, "%x")]
    [InlineData("abc", "b", 9, "x")]
    [InlineData("abc", "b", -100, "x")]
    [InlineData("a.b", ".", 1, "%0%0")]
    [InlineData("a.b", "%.", 1, "")]
    public void Each_pattern_function_agrees_with_the_standard_library(string s, string p, long init, string repl)
    {
        Assert.Equal(Native(s, p, init, repl), Ours(s, p, init, repl));
    }

    [Fact]
    public void Random_patterns_over_a_small_alphabet_agree_with_the_standard_library()
    {
        // Pieces that make well-formed and malformed patterns alike; subjects from the letters the pieces name.
        var piece = Gen.OneOf("a", "b", ".", "%a", "%d", "%s", "%A", "[ab]", "[^a]", "[a-c]", "*", "+", "-", "?", "(", ")",
            "()", "%1", "%b()", "%f[a]", "^", "$", "%", "[", "]", "1", " ");
        // Joins up to six pieces: "(", "a", ")" make a valid capture, while "(" alone makes an
        // unfinished one, whose error message must agree too.
        var pattern = piece.Array[0, 6].Select(string.Concat);
        // Brackets are among the letters so that "%b()" has something to match. Subjects have at
        // most ten characters, so start positions from -12 to 12 also fall outside them on both
        // sides.
        var subject = Gen.OneOf('a', 'b', 'c', '1', ' ', '(', ')').Array[0, 10].Select(c => new string(c));
        var repl = Gen.OneOf("x", "%0", "%1", "%%", "%2", "<%1>", "%");
        // One thread only: the samples share both Lua states and their globals, so parallel
        // samples would overwrite each other's inputs.
        Gen.Select(subject, pattern, Gen.Long[-12, 12], repl).Sample((s, p, init, r) =>
            Assert.Equal(Native(s, p, init, r), Ours(s, p, init, r)), iter: 3000, threads: 1);
    }
}
