using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using NLua;

namespace Vorn.Engine;

/// <summary>Raised for a Lua chunk that does not compile or fails while it runs.</summary>
public sealed class LuaError : Exception
{
    public LuaError(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>What one script may spend: the memory the whole state may hold, and the instructions one
/// call from the game may run (a call that a script makes back into Lua from game code shares its
/// caller's count).</summary>
public sealed record LuaBudget(long MemoryBytes, long Instructions)
{
    public static readonly LuaBudget Default = new(64L << 20, 20_000_000);
}

/// <summary>
/// A Lua 5.4 state with the file, process and CLR escape hatches removed. Scripts see the standard
/// text, table, math, coroutine and utf8 libraries, the clock part of <c>os</c>, a <c>load</c> that
/// accepts only source text, a <c>require</c> that asks the module source of the caller's loader, and
/// the classes handed to <see cref="Expose"/>, each as a table of its public static members. Objects of
/// exposed classes reach Lua as proxy tables, never as CLR objects, so a script cannot reflect its way
/// to other types, and errors reach scripts as text only. A script that spends its
/// <see cref="LuaBudget"/> is stopped: no <c>pcall</c> inside it can catch that error, and the call
/// from the game ends with a <see cref="LuaError"/>. What native code would otherwise do out of the
/// budget's sight is closed: scripts may not set finalizers (<c>__gc</c>, which run without the hook),
/// text patterns match in Lua under the instruction count (<see cref="LuaPatterns"/>), and text handed
/// to game code counts against the memory budget for the rest of the call from the game.
/// </summary>
public sealed class LuaRuntime : IDisposable
{
    private const string Prelude = """
        local bridge_get, bridge_set, bridge_call, bridge_free, arm, step, limit, budget_message, memory_limit, bridge_message = ...
        local base_load, setmetatable, error, type, rawequal, select = load, setmetatable, error, type, rawequal, select
        local rawget, collectgarbage, gmatch = rawget, collectgarbage, string.gmatch
        local base_pcall, base_xpcall, tostring = pcall, xpcall, tostring
        local base_create, base_resume, base_status = coroutine.create, coroutine.resume, coroutine.status
        local sethook = debug.sethook
        local pack, unpack = table.pack, table.unpack
        local handles = setmetatable({}, { __mode = "k" })
        local wrap

        -- The instruction budget: the hook runs every `step` instructions of every thread. Once the
        -- budget is spent every catcher below passes the error on, so the script as a whole stops.
        local used, spent = 0, false
        -- Text handed to game code becomes a copy that the state's allocator never sees; it counts against the
        -- memory budget until the call from the game returns.
        local bridged = 0
        local function hook()
          used = used + 1
          if used > limit then
            spent = true
            error(budget_message, 0)
          end
        end

        -- Only text reaches a script as an error: a CLR object raised by the runtime becomes its message.
        local function clean(e)
          if type(e) == "userdata" then
            local ok, text = base_pcall(tostring, e)
            return ok and type(text) == "string" and text or "error in game code"
          end
          return e
        end

        local function uncatchable(e)
          return spent or e == "not enough memory"
        end

        local function caught(ok, ...)
          if ok then return true, ... end
          local e = clean((...))
          if uncatchable(e) then error(e, 0) end
          return false, e
        end

        local function safe_pcall(f, ...) return caught(base_pcall(f, ...)) end

        local function safe_xpcall(f, handler, ...)
          return caught(base_xpcall(f, function(e)
            e = clean(e)
            if uncatchable(e) then return e end
            return handler(e)
          end, ...))
        end

        local function safe_create(f)
          local co = base_create(f)
          sethook(co, hook, "", step)
          return co
        end

        local function safe_resume(co, ...) return caught(base_resume(co, ...)) end

        local function safe_wrap(f)
          local co = safe_create(f)
          return function(...)
            local r = pack(safe_resume(co, ...))
            if not r[1] then error(r[2], 0) end
            return unpack(r, 2, r.n)
          end
        end

        local function charge(value)
          if type(value) ~= "string" then return end
          bridged = bridged + #value
          if bridged + collectgarbage("count") * 1024 > memory_limit then
            spent = true
            error(bridge_message, 0)
          end
        end

        -- A bridge function never lets a CLR object through as an error value.
        local function guard(f)
          return function(...)
            local r = pack(base_pcall(f, ...))
            if not r[1] then arm(true) error(clean(r[2]), 0) end
            return unpack(r, 2, r.n)
          end
        end
        bridge_get, bridge_set, bridge_call = guard(bridge_get), guard(bridge_set), guard(bridge_call)

        -- The memory budget is enforced while Lua code runs; the bridge switches it off while game
        -- code runs and hands values back, and it is switched on again here.
        local function out(value, handle, err)
          arm(true)
          if err ~= nil then error(err, 3) end
          if handle ~= 0 then return wrap(handle) end
          return value
        end

        local function plain(...)
          local args = pack(...)
          for i = 1, args.n do
            charge(args[i])
            local h = type(args[i]) == "table" and handles[args[i]]
            if h then args[i] = { __vorn_object = h } end
          end
          return args
        end

        -- A table standing for a class (target = its name) or an object (target = its handle).
        local function proxy(target)
          local t = {}
          local mt = {
            __index = function(_, key)
              charge(key)
              local value, handle, err, method = bridge_get(target, key)
              if method then
                -- Both t.M(x) and t:M(x) work: the proxy itself is never an argument.
                return function(...)
                  if select("#", ...) > 0 and rawequal((...), t) then
                    return out(bridge_call(target, key, plain(select(2, ...))))
                  end
                  return out(bridge_call(target, key, plain(...)))
                end
              end
              return out(value, handle, err)
            end,
            __newindex = function(_, key, value)
              charge(key)
              local _, _, err = bridge_set(target, key, plain(value))
              arm(true)
              if err ~= nil then error(err, 2) end
            end,
            __metatable = false,
          }
          if type(target) == "number" then
            mt.__gc = function() bridge_free(target) end
            mt.__tostring = function() return "object#" .. target end
            handles[t] = target
          end
          return setmetatable(t, mt)
        end

        wrap = proxy
        local class = proxy

        -- Every call from the game into Lua goes through here. A fresh call (not one made from inside
        -- a script's own call into the game) starts with the whole instruction budget.
        local function finish(ok, ...)
          arm(false)
          if not ok then error(clean((...)), 0) end
          return ...
        end

        local function enter(fresh, f, ...)
          if fresh then
            used, spent, bridged = 0, false, 0
            sethook(hook, "", step)
          end
          arm(true)
          return finish(base_pcall(f, ...))
        end

        local function run(fresh, code, name, env)
          return enter(fresh, function()
            local f, err
            if env == nil then f, err = base_load(code, name, "t") else f, err = base_load(code, name, "t", env) end
            if not f then error(err, 0) end
            return f()
          end)
        end

        local function invoke(fresh, f, ...) return enter(fresh, f, ...) end

        local function safe_load(chunk, name, _, env)
          if env == nil then return base_load(chunk, name, "t") end
          return base_load(chunk, name, "t", env)
        end

        local function searcher(find)
          find = guard(find)
          return function(name)
            charge(name)
            local text, err = find(name)
            arm(true)
            if err ~= nil then error(err, 0) end
            if text == nil then return "\n\tno module '" .. name .. "' in the game's modules" end
            local f, err = base_load(text, "@" .. name, "t")
            if not f then error(err, 0) end
            return f, name
          end
        end

        local function get_path(path)
          local value = _G
          for part in gmatch(path, "[^%.]+") do
            if type(value) ~= "table" then return nil end
            value = value[part]
          end
          return value
        end

        local function get_field(t, key) return t[key] end

        local function new_table() return {} end

        -- Finalizers run with the instruction hook off, so an endless one could never be stopped: a script may
        -- not set one. (Lua marks a table for finalization only when its metatable holds __gc as it is set.)
        local function safe_setmetatable(t, mt)
          if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
            error("scripts may not set finalizers (__gc)", 2)
          end
          return setmetatable(t, mt)
        end

        pcall, xpcall, _G.setmetatable = safe_pcall, safe_xpcall, safe_setmetatable
        coroutine.create, coroutine.resume, coroutine.wrap = safe_create, safe_resume, safe_wrap

        return run, safe_load, wrap, class, searcher, get_path, get_field, invoke, new_table
        """;

    // Hook calls happen every this many instructions; the budget counts in these steps.
    private const int HookStep = 1000;
    private const string InstructionBudgetMessage = "instruction budget exceeded";

    private readonly Lua _lua = new();
    private readonly MemoryMeter _meter;
    private readonly GCHandle _meterHandle;
    private readonly LuaFunction _run;
    private readonly LuaFunction _invoke;
    private readonly LuaFunction _newTable;
    private readonly LuaFunction _wrap;
    private readonly LuaFunction _class;
    private readonly LuaFunction _getPath;
    private readonly LuaFunction _getField;
    private readonly Dictionary<string, Type> _classes = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _exposed = new();
    private readonly Dictionary<long, object> _objects = new();
    private readonly Dictionary<object, long> _handleOf = new(ReferenceEqualityComparer.Instance);
    private long _nextHandle;
    private int _depth;
    private bool _disposed;

    public LuaRuntime(Func<string, string?>? moduleSource = null, LuaBudget? budget = null)
    {
        Budget = budget ?? LuaBudget.Default;
        _meter = new MemoryMeter(_lua.State, Budget.MemoryBytes);
        _meterHandle = GCHandle.Alloc(_meter);
        var meterPointer = GCHandle.ToIntPtr(_meterHandle);
        _lua.State.SetAllocFunction(MemoryMeter.Allocator, ref meterPointer);

        _lua.State.Encoding = System.Text.Encoding.UTF8;
        var self = typeof(LuaRuntime);
        var flags = BindingFlags.Instance | BindingFlags.NonPublic;
        _lua.RegisterFunction("__vorn_get", this, self.GetMethod(nameof(BridgeGet), flags));
        _lua.RegisterFunction("__vorn_set", this, self.GetMethod(nameof(BridgeSet), flags));
        _lua.RegisterFunction("__vorn_call", this, self.GetMethod(nameof(BridgeCall), flags));
        _lua.RegisterFunction("__vorn_free", this, self.GetMethod(nameof(BridgeFree), flags));
        _lua.RegisterFunction("__vorn_arm", this, self.GetMethod(nameof(Arm), flags));
        var prelude = (LuaFunction)_lua.LoadString(Prelude, "bridge");
        long hookLimit = Math.Max(1, (Budget.Instructions + HookStep - 1) / HookStep);
        var parts = prelude.Call(_lua["__vorn_get"], _lua["__vorn_set"], _lua["__vorn_call"], _lua["__vorn_free"],
            _lua["__vorn_arm"], (long)HookStep, hookLimit, InstructionBudgetMessage, Budget.MemoryBytes,
            $"memory budget of {Budget.MemoryBytes} bytes exceeded by text handed to the game");
        _run = (LuaFunction)parts[0];
        var safeLoad = (LuaFunction)parts[1];
        _wrap = (LuaFunction)parts[2];
        _class = (LuaFunction)parts[3];
        var searcher = (LuaFunction)parts[4];
        _getPath = (LuaFunction)parts[5];
        _getField = (LuaFunction)parts[6];
        _invoke = (LuaFunction)parts[7];
        _newTable = (LuaFunction)parts[8];

        ((LuaFunction)_lua.LoadString(LuaPatterns.Source, "patterns")).Call();

        ModuleSource = moduleSource;
        _lua.RegisterFunction("__vorn_module", this, self.GetMethod(nameof(FindModule), flags));
        var moduleSearcher = searcher.Call(_lua["__vorn_module"])[0];

        // Close the doors: no files, no processes, no native libraries, no binary chunks, no CLR access.
        _lua["load"] = safeLoad;
        _lua["__vorn_searcher"] = moduleSearcher;
        _lua.DoString("""
            local keep = { time = os.time, clock = os.clock, date = os.date, difftime = os.difftime }
            os = keep
            io = nil
            dofile = nil
            loadfile = nil
            luanet = nil
            debug = nil
            string.dump = nil
            package.loadlib = nil
            package.searchpath = nil
            package.path = ""
            package.cpath = ""
            package.searchers = { package.searchers[1], __vorn_searcher }
            package.preload = {}
            package.loaded.io = nil
            package.loaded.debug = nil
            package.loaded.os = os
            package.loaded.luanet = nil
            for _, name in ipairs({ "__vorn_get", "__vorn_set", "__vorn_call", "__vorn_free", "__vorn_arm", "__vorn_module", "__vorn_searcher" }) do
              _G[name] = nil
            end
            """, "sandbox");
    }

    /// <summary>Gives the source text of a module that <c>require</c> asks for, or null when there is none.</summary>
    public Func<string, string?>? ModuleSource { get; set; }

    public LuaBudget Budget { get; }

    /// <summary>Runs source text as one chunk under the given name, with the globals or the given table
    /// as its environment, and returns its results.</summary>
    public object?[] Run(string code, string chunkName = "chunk", LuaTable? environment = null) =>
        Enter(fresh => _run.Call(fresh, code, chunkName, environment));

    /// <summary>Makes the class reachable from scripts as a global table under <paramref name="name"/>
    /// (the class name when omitted), and lets objects of it pass between Lua and C#.</summary>
    public void Expose(Type type, string? name = null)
    {
        name ??= type.Name;
        _classes[name] = type;
        _exposed.Add(type);
        SetPath(name, _class.Call(name)[0]);
    }

    /// <summary>Reads a global, or a dotted path from the globals ("t.field"); null when absent.</summary>
    public object? GetGlobal(string path) => Enter(fresh => _invoke.Call(fresh, _getPath, path)).FirstOrDefault();

    /// <summary>Reads a field of a table (through its metatable), integers as long like every other read.</summary>
    public object? GetField(LuaTable table, string key) => Enter(fresh => _invoke.Call(fresh, _getField, table, key)).FirstOrDefault();

    /// <summary>Writes a global or a dotted path. Values are numbers, strings, booleans, Lua tables and
    /// functions of this state, objects of exposed classes, or null.</summary>
    public void SetGlobal(string path, object? value) => SetPath(path, ToLua(value));

    /// <summary>Calls the function at a global or dotted path; returns its results, or null when there is no function there.</summary>
    public object?[]? Call(string functionPath, params object?[] args) =>
        GetGlobal(functionPath) is LuaFunction f ? Call(f, args) : null;

    public object?[] Call(LuaFunction function, params object?[] args)
    {
        var values = args.Select(ToLua).Prepend(function).ToArray();
        return Enter(fresh => _invoke.Call([fresh, .. values]));
    }

    /// <summary>A new empty Lua table of this state.</summary>
    public LuaTable NewTable() => (LuaTable)_newTable.Call()[0];

    /// <summary>The bytes the state holds now.</summary>
    public long MemoryInUse => _meter.Used;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _objects.Clear();
        _handleOf.Clear();
        _meter.Armed = false;
        _lua.Dispose();
        _meterHandle.Free();
    }

    // Every call from the game into Lua: the outermost one starts a fresh instruction count, and the
    // memory budget is never enforced while game code (here, or NLua's marshalling) runs.
    private object?[] Enter(Func<bool, object?[]> call)
    {
        bool fresh = _depth == 0;
        if (fresh) _meter.Refused = false;
        _depth++;
        try
        {
            return call(fresh);
        }
        catch (NLua.Exceptions.LuaException e)
        {
            string message = _meter.Refused && e.Message.Contains("not enough memory", StringComparison.Ordinal)
                ? $"memory budget of {Budget.MemoryBytes} bytes exceeded"
                : e.Message;
            throw new LuaError(message, e);
        }
        finally
        {
            _depth--;
            _meter.Armed = false;
        }
    }

    private void Arm(bool on) => _meter.Armed = on;

    private void SetPath(string path, object? value) => _lua[path] = value;

    private object? ToLua(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string or bool or LuaTable or LuaFunction: return value;
            case sbyte or byte or short or ushort or int or uint or long: return System.Convert.ToInt64(value, CultureInfo.InvariantCulture);
            case ulong u: return unchecked((long)u);
            case float or double or decimal: return System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
            case Enum e: return System.Convert.ToInt64(e, CultureInfo.InvariantCulture);
            case char c: return c.ToString();
        }
        if (IsExposed(value.GetType())) return _wrap.Call(HandleOf(value))[0];
        throw new ArgumentException($"a value of type {value.GetType().Name} cannot be handed to Lua");
    }

    private bool IsExposed(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (_exposed.Contains(t)) return true;
        return false;
    }

    private long HandleOf(object value)
    {
        if (_handleOf.TryGetValue(value, out long h)) return h;
        h = ++_nextHandle;
        _objects[h] = value;
        _handleOf[value] = h;
        return h;
    }

    // ---- bridge entry points called from the prelude. They never throw: an error goes back as text,
    // and the prelude raises it as a Lua error, so no CLR exception object ever reaches a script. ----

    private object? BridgeGet(object target, object key, out long handle, out string? error, out bool method)
    {
        _meter.Armed = false;
        handle = 0; error = null; method = false;
        try
        {
            var (type, instance) = Resolve(target);
            string name = MemberName(type, key);
            var binding = instance == null ? BindingFlags.Static : BindingFlags.Instance;
            if (FindMembers(type, name, binding | BindingFlags.Public).OfType<MethodInfo>().Any(m => !m.IsSpecialName))
            {
                method = true;
                return null;
            }
            object? value = FindMembers(type, name, binding | BindingFlags.Public).FirstOrDefault() switch
            {
                PropertyInfo { CanRead: true } p when p.GetIndexParameters().Length == 0 => p.GetValue(instance),
                FieldInfo f => f.GetValue(instance),
                _ => throw new LuaError($"{type.Name} has no member '{name}'"),
            };
            return Out(value, out handle);
        }
        catch (Exception e)
        {
            error = ErrorText(e);
            return null;
        }
    }

    private object? BridgeSet(object target, object key, object args, out long handle, out string? error)
    {
        _meter.Armed = false;
        handle = 0; error = null;
        try
        {
            var (type, instance) = Resolve(target);
            string name = MemberName(type, key);
            var binding = (instance == null ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.Public;
            object? raw = Args(args).FirstOrDefault();
            switch (FindMembers(type, name, binding).FirstOrDefault())
            {
                case PropertyInfo { CanWrite: true } p when p.GetIndexParameters().Length == 0:
                    p.SetValue(instance, ConvertTo(raw, p.PropertyType));
                    break;
                case FieldInfo { IsInitOnly: false, IsLiteral: false } f:
                    f.SetValue(instance, ConvertTo(raw, f.FieldType));
                    break;
                default:
                    throw new LuaError($"{type.Name} has no writable member '{name}'");
            }
        }
        catch (Exception e)
        {
            error = ErrorText(e);
        }
        return null;
    }

    private object? BridgeCall(object target, object key, object args, out long handle, out string? error)
    {
        _meter.Armed = false;
        handle = 0; error = null;
        try
        {
            var (type, instance) = Resolve(target);
            string name = MemberName(type, key);
            var binding = (instance == null ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.Public;
            var values = Args(args);
            foreach (var method in FindMembers(type, name, binding).OfType<MethodInfo>())
            {
                if (method.IsSpecialName || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                if (parameters.Length != values.Count || parameters.Any(p => p.ParameterType.IsByRef)) continue;
                if (!TryConvertAll(values, parameters, out var converted)) continue;
                object? result;
                try { result = method.Invoke(instance, converted); }
                catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
                return Out(result, out handle);
            }
            throw new LuaError($"{type.Name}.{name} takes no {values.Count} arguments of these types");
        }
        catch (Exception e)
        {
            error = ErrorText(e);
            return null;
        }
    }

    private void BridgeFree(long handle)
    {
        if (_objects.Remove(handle, out var value)) _handleOf.Remove(value);
    }

    private string? FindModule(object name, out string? error)
    {
        _meter.Armed = false;
        error = null;
        try
        {
            return name is string path ? ModuleSource?.Invoke(path) : null;
        }
        catch (Exception e)
        {
            error = $"module '{name}' could not be read: {ErrorText(e)}";
            return null;
        }
    }

    private static string MemberName(Type type, object key) =>
        key as string ?? throw new LuaError($"{type.Name} has no member '{key}'");

    private (Type type, object? instance) Resolve(object target)
    {
        if (target is string className && _classes.TryGetValue(className, out var type)) return (type, null);
        if (target is long handle && _objects.TryGetValue(handle, out var obj)) return (obj.GetType(), obj);
        throw new LuaError("the object is gone");
    }

    // Members declared on the exposed class and its bases below object; object's own members
    // (GetType and the rest) are never visible.
    private static IEnumerable<MemberInfo> FindMembers(Type type, string name, BindingFlags flags) =>
        type.GetMember(name, flags | BindingFlags.FlattenHierarchy)
            .Where(m => m.DeclaringType != typeof(object) && m is MethodInfo or PropertyInfo or FieldInfo);

    private object? Out(object? value, out long handle)
    {
        handle = 0;
        switch (value)
        {
            case null or string or bool or LuaTable or LuaFunction: return value;
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal or Enum or char:
                return ToLua(value);
        }
        if (!IsExposed(value.GetType()))
            throw new LuaError($"a value of type {value.GetType().Name} is not exposed to scripts");
        handle = HandleOf(value);
        return null;
    }

    private List<object?> Args(object packed)
    {
        if (packed is not LuaTable args) throw new LuaError("the arguments are not a table");
        int n = System.Convert.ToInt32(args["n"] ?? 0L, CultureInfo.InvariantCulture);
        var list = new List<object?>(n);
        for (int i = 1; i <= n; i++)
        {
            object? value = args[(long)i];
            if (value is LuaTable t && t["__vorn_object"] is long h)
            {
                value = _objects.TryGetValue(h, out var obj) ? obj : throw new LuaError("the object is gone");
            }
            list.Add(value);
        }
        return list;
    }

    private static bool TryConvertAll(List<object?> values, ParameterInfo[] parameters, out object?[] converted)
    {
        converted = new object?[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            try { converted[i] = ConvertTo(values[i], parameters[i].ParameterType); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or LuaError)
            {
                return false;
            }
        }
        return true;
    }

    private static object? ConvertTo(object? value, Type target)
    {
        var underlying = Nullable.GetUnderlyingType(target);
        if (value == null)
        {
            if (!target.IsValueType || underlying != null) return null;
            throw new InvalidCastException("nil for a value type");
        }
        target = underlying ?? target;
        if (target.IsInstanceOfType(value) && target != typeof(object)) return value;
        if (target == typeof(object)) return value;
        if (target == typeof(string))
        {
            return value is string s ? s : throw new InvalidCastException("not a string");
        }
        if (target == typeof(bool))
        {
            return value is bool b ? b : throw new InvalidCastException("not a boolean");
        }
        if (target.IsEnum)
        {
            return value is long l ? Enum.ToObject(target, l) : throw new InvalidCastException("not an integer");
        }
        if (value is long or double && target.IsPrimitive && target != typeof(char))
        {
            if (value is double d && IsIntegral(target) && d != Math.Floor(d)) throw new InvalidCastException("not an integer");
            return System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        if (target == typeof(decimal) && value is long or double)
            return System.Convert.ToDecimal(value, CultureInfo.InvariantCulture);
        throw new InvalidCastException($"cannot pass {value.GetType().Name} as {target.Name}");
    }

    private static bool IsIntegral(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static string ErrorText(Exception e) => e is LuaError ? e.Message : e.GetType().Name + ": " + e.Message;
}

/// <summary>Counts what a Lua state holds and, while armed, refuses any growth past the limit (Lua then
/// raises its own memory error inside the script). It wraps the state's own allocator.</summary>
internal sealed class MemoryMeter
{
    public static readonly KeraLua.LuaAlloc Allocator = Allocate;

    private readonly KeraLua.LuaAlloc _native;
    private readonly IntPtr _nativeData;
    private readonly long _limit;

    public MemoryMeter(KeraLua.Lua state, long limit)
    {
        _limit = limit;
        IntPtr data = IntPtr.Zero;
        _native = state.GetAllocFunction(ref data);
        _nativeData = data;
        Used = state.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L + state.GarbageCollector(KeraLua.LuaGC.Countb, 0);
    }

    public long Used { get; private set; }

    public bool Armed { get; set; }

    /// <summary>Whether a growth was refused since the game last cleared it.</summary>
    public bool Refused { get; set; }

    private static IntPtr Allocate(IntPtr data, IntPtr block, UIntPtr oldSize, UIntPtr newSize)
    {
        var meter = (MemoryMeter)GCHandle.FromIntPtr(data).Target!;
        long before = block == IntPtr.Zero ? 0 : (long)oldSize;
        long after = (long)newSize;
        if (meter.Armed && after > before && meter.Used - before + after > meter._limit)
        {
            meter.Refused = true;
            return IntPtr.Zero;
        }
        var result = meter._native(meter._nativeData, block, oldSize, newSize);
        if (result != IntPtr.Zero || after == 0) meter.Used += after - before;
        return result;
    }
}
