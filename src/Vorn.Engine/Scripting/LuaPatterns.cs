/*
 * Holds a Lua chunk that, when run, replaces string.find, match, gmatch and gsub. Each entry
 * function checks its arguments, builds a state table for subject and pattern, and tries match at
 * one start position after another. The match function walks the pattern, calling itself through
 * the expand and capture helpers when it may have to backtrack, and leaves captures in the state
 * for the entry function to turn into results. Wrappers made by public catch errors tagged with
 * OWN and raise them again at the script's calling line. A find without special characters skips
 * the matcher and uses plain_find.
 */
namespace Vorn.Engine;

/// <summary>
/// The text pattern functions of a script's <c>string</c> library (find, match, gmatch, gsub) written in Lua, with
/// the standard library's rules and messages. The standard ones match in native code, where the instruction hook
/// never runs, so one backtracking pattern could hold the game for hours; these run as Lua, under the instruction
/// budget like the rest of the script. A plain search still finds its candidates natively, one linear pass, and
/// compares them in bounded pieces.
/// </summary>
internal static class LuaPatterns
{
    /// <summary>
    /// Positions are 1-based, s_end and p_end lie one past the end, and match returns the position
    /// after the match or nil: "b" in "abc" starts at 2 and returns 3, so find gives 2, 2. Each
    /// return from match must go through leave, which restores depth; the 200th nested call raises
    /// "pattern too complex". Failed captures undo their level or length before backtracking.
    /// lastmatch rejects an empty match where the last one ended, so gsub("abc", "%w*", "x") gives
    /// "x", 1. The first lines must take the native find before the last line replaces it.
    /// </summary>
    public const string Source = """
        local byte, sub, concat, unpack = string.byte, string.sub, table.concat, table.unpack
        local native_find, format = string.find, string.format
        local type, tostring, tonumber, tointeger, base_error, pcall, pack = type, tostring, tonumber, math.tointeger, error, pcall, table.pack

        -- A pattern's own errors name the script line that called the function, as the standard library's do;
        -- anything else raised inside (a replacement function's error, the budget) passes on untouched.
        local OWN = {}
        local function error(message) base_error({ OWN, message }) end
        local function public(f)
          return function(...)
            local r = pack(pcall(f, ...))
            if r[1] then return unpack(r, 2, r.n) end
            local e = r[2]
            if type(e) == "table" and e[1] == OWN then base_error(e[2], 2) end
            base_error(e, 0)
          end
        end

        local ESC = 37 -- '%'
        local MAXCAPTURES, MAXCCALLS = 32, 200
        local CAP_UNFINISHED, CAP_POSITION = -1, -2
        local SPECIALS = "[%^%$%*%+%?%.%(%[%%%-]"
        -- A plain search compares a candidate in pieces of this many bytes, so each instruction does bounded work.
        local PIECE = 256

        local function build(pred) local t = {} for c = 0, 255 do t[c] = pred(c) end return t end
        local function isalpha(c) return (c >= 65 and c <= 90) or (c >= 97 and c <= 122) end
        local function isdigit(c) return c >= 48 and c <= 57 end
        local classes = {
          [97] = build(isalpha),
          [99] = build(function(c) return c < 32 or c == 127 end),
          [100] = build(isdigit),
          [103] = build(function(c) return c >= 33 and c <= 126 end),
          [108] = build(function(c) return c >= 97 and c <= 122 end),
          [112] = build(function(c) return c >= 33 and c <= 126 and not isalpha(c) and not isdigit(c) end),
          [115] = build(function(c) return (c >= 9 and c <= 13) or c == 32 end),
          [117] = build(function(c) return c >= 65 and c <= 90 end),
          [119] = build(function(c) return isalpha(c) or isdigit(c) end),
          [120] = build(function(c) return isdigit(c) or (c >= 97 and c <= 102) or (c >= 65 and c <= 70) end),
        }

        local function match_class(c, cl)
          if cl == nil then return false end
          local lower = (cl >= 65 and cl <= 90) and cl + 32 or cl
          local t = classes[lower]
          if not t then return cl == c end
          if lower ~= cl then return not t[c] end
          return t[c]
        end

        local function class_end(ms, p)
          local P = ms.p
          local c = byte(P, p)
          p = p + 1
          if c == ESC then
            if p >= ms.p_end then error("malformed pattern (ends with '%')") end
            return p + 1
          elseif c == 91 then
            if byte(P, p) == 94 then p = p + 1 end
            repeat
              if p >= ms.p_end then error("malformed pattern (missing ']')") end
              local cc = byte(P, p)
              p = p + 1
              if cc == ESC and p < ms.p_end then p = p + 1 end
            until byte(P, p) == 93
            return p + 1
          end
          return p
        end

        local function matchbracketclass(ms, c, p, ec)
          local P = ms.p
          local sig = true
          if byte(P, p + 1) == 94 then sig = false p = p + 1 end
          p = p + 1
          while p < ec do
            local pc = byte(P, p)
            if pc == ESC then
              p = p + 1
              if match_class(c, byte(P, p)) then return sig end
              p = p + 1
            elseif byte(P, p + 1) == 45 and p + 2 < ec then
              if pc <= c and c <= byte(P, p + 2) then return sig end
              p = p + 3
            else
              if pc == c then return sig end
              p = p + 1
            end
          end
          return not sig
        end

        local function singlematch(ms, s, p, ep)
          if s >= ms.s_end then return false end
          local c = byte(ms.s, s)
          local pc = byte(ms.p, p)
          if pc == 46 then return true
          elseif pc == ESC then return match_class(c, byte(ms.p, p + 1))
          elseif pc == 91 then return matchbracketclass(ms, c, p, ep - 1)
          end
          return pc == c
        end

        local match

        local function max_expand(ms, s, p, ep)
          local i = 0
          while singlematch(ms, s + i, p, ep) do i = i + 1 end
          while i >= 0 do
            local res = match(ms, s + i, ep + 1)
            if res then return res end
            i = i - 1
          end
          return nil
        end

        local function min_expand(ms, s, p, ep)
          while true do
            local res = match(ms, s, ep + 1)
            if res then return res end
            if singlematch(ms, s, p, ep) then s = s + 1 else return nil end
          end
        end

        local function start_capture(ms, s, p, what)
          local level = ms.level + 1
          if level > MAXCAPTURES then error("too many captures") end
          ms.cinit[level], ms.clen[level], ms.level = s, what, level
          local res = match(ms, s, p)
          if not res then ms.level = ms.level - 1 end
          return res
        end

        local function end_capture(ms, s, p)
          local l
          for i = ms.level, 1, -1 do
            if ms.clen[i] == CAP_UNFINISHED then l = i break end
          end
          if not l then error("invalid pattern capture") end
          ms.clen[l] = s - ms.cinit[l]
          local res = match(ms, s, p)
          if not res then ms.clen[l] = CAP_UNFINISHED end
          return res
        end

        local function match_balance(ms, s, p)
          if p + 1 >= ms.p_end then error("malformed pattern (missing arguments to '%b')") end
          local b, e = byte(ms.p, p), byte(ms.p, p + 1)
          if s >= ms.s_end or byte(ms.s, s) ~= b then return nil end
          local cont = 1
          s = s + 1
          while s < ms.s_end do
            local c = byte(ms.s, s)
            if c == e then
              cont = cont - 1
              if cont == 0 then return s + 1 end
            elseif c == b then
              cont = cont + 1
            end
            s = s + 1
          end
          return nil
        end

        local function match_capture(ms, s, l)
          if l < 1 or l > ms.level or ms.clen[l] == CAP_UNFINISHED then
            error("invalid capture index %" .. l)
          end
          local len = ms.clen[l]
          if len < 0 then return nil end
          local init = ms.cinit[l]
          if ms.s_end - s >= len and sub(ms.s, init, init + len - 1) == sub(ms.s, s, s + len - 1) then
            return s + len
          end
          return nil
        end

        local function leave(ms, res)
          ms.depth = ms.depth + 1
          return res
        end

        match = function(ms, s, p)
          ms.depth = ms.depth - 1
          if ms.depth == 0 then error("pattern too complex") end
          local P, p_end = ms.p, ms.p_end
          while true do
            if p >= p_end then return leave(ms, s) end
            local pc = byte(P, p)
            local next = byte(P, p + 1)
            if pc == 40 then
              if next == 41 then return leave(ms, start_capture(ms, s, p + 2, CAP_POSITION)) end
              return leave(ms, start_capture(ms, s, p + 1, CAP_UNFINISHED))
            elseif pc == 41 then
              return leave(ms, end_capture(ms, s, p + 1))
            elseif pc == 36 and p + 1 == p_end then
              return leave(ms, s == ms.s_end and s or nil)
            elseif pc == ESC and next == 98 then
              s = match_balance(ms, s, p + 2)
              if not s then return leave(ms, nil) end
              p = p + 4
            elseif pc == ESC and next == 102 then
              p = p + 2
              if byte(P, p) ~= 91 then error("missing '[' after '%f' in pattern") end
              local ep = class_end(ms, p)
              local previous = s == 1 and 0 or byte(ms.s, s - 1)
              local current = s < ms.s_end and byte(ms.s, s) or 0
              if matchbracketclass(ms, previous, p, ep - 1) or not matchbracketclass(ms, current, p, ep - 1) then
                return leave(ms, nil)
              end
              p = ep
            elseif pc == ESC and next ~= nil and isdigit(next) then
              s = match_capture(ms, s, next - 48)
              if not s then return leave(ms, nil) end
              p = p + 2
            else
              local ep = class_end(ms, p)
              local epc = byte(P, ep)
              if not singlematch(ms, s, p, ep) then
                if epc == 42 or epc == 63 or epc == 45 then
                  p = ep + 1
                else
                  return leave(ms, nil)
                end
              elseif epc == 63 then
                local res = match(ms, s + 1, ep + 1)
                if res then return leave(ms, res) end
                p = ep + 1
              elseif epc == 43 then
                return leave(ms, max_expand(ms, s + 1, p, ep))
              elseif epc == 42 then
                return leave(ms, max_expand(ms, s, p, ep))
              elseif epc == 45 then
                return leave(ms, min_expand(ms, s, p, ep))
              else
                s, p = s + 1, ep
              end
            end
          end
        end

        local function new_state(s, p)
          return { s = s, s_end = #s + 1, p = p, p_end = #p + 1, level = 0, depth = MAXCCALLS, cinit = {}, clen = {} }
        end

        local function prepare(ms)
          ms.level, ms.depth = 0, MAXCCALLS
        end

        local function get_onecapture(ms, i, s, e)
          if i > ms.level then
            if i ~= 1 then error("invalid capture index %" .. i) end
            return sub(ms.s, s, e - 1)
          end
          local len = ms.clen[i]
          if len == CAP_UNFINISHED then error("unfinished capture") end
          local init = ms.cinit[i]
          if len == CAP_POSITION then return init end
          return sub(ms.s, init, init + len - 1)
        end

        local function push_captures(ms, s, e, whole)
          local n = (ms.level == 0 and whole) and 1 or ms.level
          if n == 0 then return end
          local out = {}
          for i = 1, n do out[i] = get_onecapture(ms, i, s, e) end
          return unpack(out, 1, n)
        end

        local function check_string(v, n, name)
          local t = type(v)
          if t == "string" then return v end
          if t == "number" then return tostring(v) end
          error(format("bad argument #%d to '%s' (string expected, got %s)", n, name, t == "nil" and "no value" or t))
        end

        local function opt_integer(v, n, name, default)
          if v == nil then return default end
          local i = tointeger(v)
          if i == nil then
            local number = tonumber(v)
            if type(number) == "number" then i = tointeger(number) end
            if i == nil then
              if number ~= nil then
                error(format("bad argument #%d to '%s' (number has no integer representation)", n, name))
              end
              error(format("bad argument #%d to '%s' (number expected, got %s)", n, name, type(v)))
            end
          end
          return i
        end

        local function position(pos, len)
          if pos > 0 then return pos end
          if pos == 0 or pos < -len then return 1 end
          return len + pos + 1
        end

        local function plain_find(s, p, init)
          local ls, lp = #s, #p
          if lp == 0 then return init, init - 1 end
          local last = ls - lp + 1
          local first = sub(p, 1, 1)
          local i = init
          while i <= last do
            i = native_find(s, first, i, true)
            if not i or i > last then return nil end
            local same = true
            for k = 1, lp, PIECE do
              local e = k + PIECE - 1
              if e > lp then e = lp end
              if sub(s, i + k - 1, i + e - 1) ~= sub(p, k, e) then same = false break end
            end
            if same then return i, i + lp - 1 end
            i = i + 1
          end
          return nil
        end

        local function find_aux(find, s, p, init, plain)
          local name = find and "find" or "match"
          s, p = check_string(s, 1, name), check_string(p, 2, name)
          local ls = #s
          init = position(opt_integer(init, 3, name, 1), ls)
          if init > ls + 1 then return nil end
          if find and (plain or not native_find(p, SPECIALS)) then return plain_find(s, p, init) end
          local anchor = byte(p, 1) == 94
          local first = anchor and 2 or 1
          local ms = new_state(s, p)
          local s1 = init
          repeat
            prepare(ms)
            local e = match(ms, s1, first)
            if e then
              if find then return s1, e - 1, push_captures(ms, nil, nil, false) end
              return push_captures(ms, s1, e, true)
            end
            s1 = s1 + 1
          until s1 > ls + 1 or anchor
          return nil
        end

        local function find(s, p, init, plain) return find_aux(true, s, p, init, plain) end

        local function match_text(s, p, init) return find_aux(false, s, p, init, false) end

        local function gmatch(s, p, init)
          s, p = check_string(s, 1, "gmatch"), check_string(p, 2, "gmatch")
          local ls = #s
          local src = position(opt_integer(init, 3, "gmatch", 1), ls)
          if src > ls + 1 then src = ls + 2 end
          local ms = new_state(s, p)
          local lastmatch
          return public(function()
            while src <= ls + 1 do
              prepare(ms)
              local e = match(ms, src, 1)
              if e and e ~= lastmatch then
                local start = src
                src, lastmatch = e, e
                return push_captures(ms, start, e, true)
              end
              src = src + 1
            end
            return nil
          end)
        end

        local function add_s(ms, s, e, text)
          if not native_find(text, "%", 1, true) then return text end
          local parts, n, i, l = {}, 0, 1, #text
          while i <= l do
            if byte(text, i) == ESC then
              local d = byte(text, i + 1)
              n = n + 1
              if d == ESC then
                parts[n] = "%"
              elseif d == 48 then
                parts[n] = sub(ms.s, s, e - 1)
              elseif d ~= nil and isdigit(d) then
                parts[n] = tostring(get_onecapture(ms, d - 48, s, e))
              else
                error("invalid use of '%' in replacement string")
              end
              i = i + 2
            else
              local j = native_find(text, "%", i, true) or l + 1
              n = n + 1
              parts[n] = sub(text, i, j - 1)
              i = j
            end
          end
          return concat(parts, "", 1, n)
        end

        local function add_value(ms, s, e, repl, kind)
          local value
          if kind == "string" then
            return add_s(ms, s, e, repl)
          elseif kind == "function" then
            value = repl(push_captures(ms, s, e, true))
          else
            value = repl[get_onecapture(ms, 1, s, e)]
          end
          if not value then return sub(ms.s, s, e - 1) end
          local t = type(value)
          if t == "string" then return value end
          if t == "number" then return tostring(value) end
          error("invalid replacement value (a " .. t .. ")")
        end

        local function gsub(s, p, repl, max_n)
          s, p = check_string(s, 1, "gsub"), check_string(p, 2, "gsub")
          local kind = type(repl)
          if kind == "number" then repl, kind = tostring(repl), "string" end
          if kind ~= "string" and kind ~= "table" and kind ~= "function" then
            error(format("bad argument #3 to 'gsub' (string/function/table expected, got %s)", kind == "nil" and "no value" or kind))
          end
          local ls = #s
          max_n = opt_integer(max_n, 4, "gsub", ls + 1)
          local anchor = byte(p, 1) == 94
          local first = anchor and 2 or 1
          local ms = new_state(s, p)
          local out, nout = {}, 0
          local src, pending, lastmatch, n = 1, 1, nil, 0
          while n < max_n do
            prepare(ms)
            local e = match(ms, src, first)
            if e and e ~= lastmatch then
              n = n + 1
              if src > pending then nout = nout + 1 out[nout] = sub(s, pending, src - 1) end
              nout = nout + 1
              out[nout] = add_value(ms, src, e, repl, kind)
              src, lastmatch, pending = e, e, e
            elseif src <= ls then
              src = src + 1
            else
              break
            end
            if anchor then break end
          end
          nout = nout + 1
          out[nout] = sub(s, pending)
          return concat(out, "", 1, nout), n
        end

        string.find, string.match, string.gmatch, string.gsub = public(find), public(match_text), public(gmatch), public(gsub)
        """;
}
