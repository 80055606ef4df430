/*
 * Holds the Lua chunk that turns managed callbacks into functions and metatables scripts can use.
 * The chunk receives the error marker, the time-check function and the hook count, in that order,
 * and returns table B with its builders. A wrapped call runs the managed closure first and looks
 * at its first result: if that is the marker, the wrapper raises the second result as the error,
 * by which time the managed frame has returned. Loading the chunk also has side effects: it sets
 * the guard hook on the running thread and replaces coroutine.create and coroutine.wrap, so that
 * later coroutines carry the hook too.
 */
namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The Lua half of the bridge, run once per environment. Managed callbacks never raise Lua
/// errors themselves (a long jump across managed frames is undefined): on failure they return
/// the marker ERR followed by a message, and the small wrappers made here raise it. Members use
/// these wrappers only where the C closures of <see cref="Native.LuaShim"/> were not built.
/// </summary>
internal static class BridgeScript
{
    /// <summary>Instructions between two checks of the runaway-script guard inside coroutines.</summary>
    public const int HookInstructionCount = 10000;

    /// <summary>
    /// The first line must match the caller's argument order. Level 2 in error blames the script
    /// line that called the wrapper; B.multi keeps this true because its tail call lets pass
    /// replace the wrapper's frame. Level 0 leaves a message without a new position, as for loader
    /// errors and errors that coroutine.wrap passes on after closing the coroutine. B.namespace
    /// joins names, so "A" and then "B" asks for "A.B"; a found value is stored with rawset and
    /// skips __index next time, while nil is not stored and is asked for again. In B.meta a method
    /// hides a getter of the same name.
    /// </summary>
    public static readonly string Source = """
local ERR, timeCheck, hookCount = ...
local error, tostring, type, rawset, setmetatable, load = error, tostring, type, rawset, setmetatable, load
local traceback, sethook, gethook, running = debug.traceback, debug.sethook, debug.gethook, coroutine.running
local B = {}

-- Userdata for native objects by handle, weak so Lua alone decides when one dies.
B.cache = setmetatable({}, { __mode = "v" })

-- Wrappers around managed member closures, one shape per result count.
function B.void(f)
  return function(...)
    local r, e = f(...)
    if r == ERR then error(e, 2) end
  end
end

function B.single(f)
  return function(...)
    local r, e = f(...)
    if r == ERR then error(e, 2) end
    return r
  end
end

local function pass(r, ...)
  if r == ERR then error((...), 2) end
  return r, ...
end

function B.multi(f)
  return function(...)
    return pass(f(...))
  end
end

-- Metatable of one native type: methods resolve from a Lua table without a managed call;
-- getters and setters are managed closures.
function B.meta(name, methods, getters, setters, gc, extra)
  local mt = { __name = name, __gc = gc }
  mt.__index = function(self, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g == nil then return nil end
    local v, e = g(self)
    if v == ERR then error(e, 2) end
    return v
  end
  mt.__newindex = function(self, k, v)
    local s = setters[k]
    if s == nil then
      error("'" .. name .. "' has no writable member '" .. tostring(k) .. "'", 2)
    end
    local r, e = s(self, k, v)
    if r == ERR then error(e, 2) end
  end
  for k, f in pairs(extra) do mt[k] = f end
  return mt
end

-- Metatable of a type scripts may not use: every member access raises the refusal.
function B.refused(name, message, gc)
  local function refuse() error(message, 2) end
  return { __name = name, __gc = gc, __index = refuse, __newindex = refuse, __call = refuse }
end

-- A table of the Native tree: names resolve lazily to types or deeper namespaces, once.
function B.namespace(prefix, resolve)
  return setmetatable({}, {
    __name = "namespace",
    __index = function(t, k)
      if type(k) ~= "string" then return nil end
      local full = prefix == "" and k or (prefix .. "." .. k)
      local v, e = resolve(full)
      if v == ERR then error(e, 2) end
      if v == true then v = B.namespace(full, resolve) end
      if v ~= nil then rawset(t, k, v) end
      return v
    end,
  })
end

-- A package searcher around a managed loader that returns source bytes or nil.
function B.searcher(fetch)
  return function(name)
    local src, e = fetch(name)
    if src == ERR then error(e, 0) end
    if src == nil then return "no module '" .. name .. "' from the content loader" end
    local f, lerr = load(src, "@" .. name, "t")
    if f == nil then error(lerr, 0) end
    return f, name
  end
end

-- Message handler of every native entry: keeps the message and adds the traceback.
function B.msgh(e)
  return { e, traceback(nil, 2) }
end

-- Runaway guard: the hook raises inside the VM once the entry's time is up. On the main
-- thread native code disarms it right after set-up and a watchdog re-arms it only for an
-- entry that overruns; coroutines keep a count hook of their own.
-- Once the time is up a coroutine checks at every instruction, so pcall inside it cannot hide
-- the error either; a coroutine resumed by a later entry goes back to the usual count.
local function hook()
  local m = timeCheck()
  if m then
    sethook(hook, "", 1)
    error(m, 2)
  end
  local _, main = running()
  if not main and select(3, gethook()) == 1 then sethook(hook, "", hookCount) end
end
sethook(hook, "", hookCount)

local create, resume, close = coroutine.create, coroutine.resume, coroutine.close
coroutine.create = function(f)
  local co = create(f)
  sethook(co, hook, "", hookCount)
  return co
end
coroutine.wrap = function(f)
  local co = coroutine.create(f)
  local function finish(ok, ...)
    if ok then return ... end
    close(co)
    error((...), 0)
  end
  return function(...) return finish(resume(co, ...)) end
end

return B
""";
}
