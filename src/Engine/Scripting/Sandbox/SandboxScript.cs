/*
 * Holds the Lua chunk that narrows the globals and replaces library functions with bounded
 * versions. The chunk takes seven values by position, so the caller must pass them in the order of
 * its first line. It copies the real functions into locals before changing the globals, because
 * the replacements still call them. The pattern functions check their arguments, give core a
 * zero-based start and the end of the previous match (-1 for none), and rely on check to turn an
 * ERR result into a Lua error. Finalisers and xpcall handlers consult the clock functions passed
 * in.
 */
namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>
/// Lua run once per environment, after the bridge script: reduces the standard library to what
/// game code needs and bounds what a hook cannot interrupt. Returns the real
/// <c>package.searchers</c> (scripts see a read-only <c>package</c>).
/// </summary>
internal static class SandboxScript
{
    /// <summary>
    /// Sizes are computed in floating point before anything is built: string.rep("ab", 3, ",")
    /// counts (2 + 1) * 3 - 1 = 8 bytes. In table.move the difference of the bounds must stay below
    /// maxMove, so exactly maxMove elements still pass. The setmetatable replacement hides __gc
    /// during the real call, so the VM does not mark the table, and uses pcall so that __gc is put
    /// back even when the call fails. The sentinel refers to its table from a weak-keyed entry,
    /// which does not keep that table alive. In gsub, "%1" means the whole match when the pattern
    /// has no captures.
    /// </summary>
    public static readonly string Source = """
local ERR, maxString, core, finaliserClock, reportFinaliser, hookCount, timeCheck = ...
local G = _G
local error, type, select, tostring, tonumber, rawget, rawset, pcall = error, type, select, tostring, tonumber, rawget, rawset, pcall
local rawsetmetatable, rawload, tointeger = setmetatable, load, math.tointeger
local rawgetmetatable, sethook, traceback = debug.getmetatable, debug.sethook, debug.traceback
local create, resume = coroutine.create, coroutine.resume
local rawconcat, unpack, rawmove = table.concat, table.unpack, table.move
local srep, ssub, sfind, sgsub, sformat = string.rep, string.sub, string.find, string.gsub, string.format
local pkg = G.package

-- Only the harmless parts of os, debug and package stay.
local os = { time = G.os.time, clock = G.os.clock, date = G.os.date }
local debug = { traceback = traceback }
local searchers = pkg.searchers
for i = #searchers, 2, -1 do searchers[i] = nil end
local package = rawsetmetatable({}, {
  __index = { loaded = pkg.loaded, preload = pkg.preload, config = pkg.config },
  __newindex = function(_, k) error("package." .. tostring(k) .. " is not writable by scripts", 2) end,
  __metatable = false,
})
local loaded = pkg.loaded
loaded.io, loaded.os, loaded.debug, loaded.package = nil, os, debug, package
G.io, G.os, G.debug, G.package = nil, os, debug, package
G.dofile, G.loadfile, G.warn = nil, nil, nil
pkg.path, pkg.cpath, pkg.loadlib, pkg.searchpath = "", "", nil, nil
string.dump = nil

-- Text chunks only, each with an environment of its caller's choosing.
G.load = function(chunk, name, mode, env)
  if mode ~= nil and mode ~= "t" then error("load: only text chunks are available to scripts", 2) end
  if type(env) ~= "table" then error("load: an environment table is required", 2) end
  return rawload(chunk, name, "t", env)
end

-- An error raised by the runaway guard's hook reaches the message handler with hooks off, so a
-- handler of an entry out of time is skipped: the error goes on as it is.
local rawxpcall = xpcall
G.xpcall = function(f, handler, ...)
  return rawxpcall(f, function(e)
    if timeCheck() then return e end
    return handler(e)
  end, ...)
end

-- A finaliser runs in a coroutine of its own, under a time limit: the VM runs __gc with hooks off.
-- The table itself is left unmarked; a hidden sentinel that lives exactly as long calls its
-- metatable's current __gc.
local function finalise(t)
  local mt = rawgetmetatable(t)
  local f = mt and rawget(mt, "__gc")
  if f == nil then return end
  local start = finaliserClock()
  local co = create(function() f(t) end)
  sethook(co, function()
    local m = finaliserClock(start)
    if m then error(m, 2) end
  end, "", hookCount)
  local ok, e = resume(co)
  if not ok then reportFinaliser(tostring(e), traceback(co)) end
end
local sentinelMeta = { __gc = function(s) finalise(s[1]) end }
local sentinels = rawsetmetatable({}, { __mode = "k" })
G.setmetatable = function(t, mt)
  if type(t) == "table" and type(mt) == "table" and rawget(mt, "__gc") ~= nil then
    local f = rawget(mt, "__gc")
    rawset(mt, "__gc", nil)
    local ok, e = pcall(rawsetmetatable, t, mt)
    rawset(mt, "__gc", f)
    if not ok then error(e, 2) end
    sentinels[t] = rawsetmetatable({ t }, sentinelMeta)
    return t
  end
  local r = rawsetmetatable(t, mt)
  return r
end

-- Strings: builders are capped, pattern functions use the budgeted matcher.
local function over(what, size)
  error(sformat("%s: a result of %.0f bytes is over the limit of %d bytes", what, size, maxString), 3)
end

local function str(v, n, name)
  local t = type(v)
  if t == "string" then return v end
  if t == "number" then return tostring(v) end
  error(sformat("bad argument #%d to '%s' (string expected, got %s)", n, name, t == "nil" and "no value" or t), 3)
end

local function int(v, n, name)
  local i = tointeger(v)
  if i == nil and type(v) == "string" then i = tointeger(tonumber(v)) end
  if i == nil then
    error(sformat("bad argument #%d to '%s' (%s)", n, name,
      type(v) == "number" and "number has no integer representation" or "number expected, got " .. type(v)), 3)
  end
  return i
end

local function startat(init, len, n, name)
  if init == nil then return 1 end
  local i = int(init, n, name)
  if i > 0 then return i elseif i == 0 or i < -len then return 1 else return len + i + 1 end
end

local function check(r, ...)
  if r == ERR then error((...), 3) end
  return r, ...
end

local SPECIALS = "[%^%$%*%+%?%.%(%[%%%-]"

function string.rep(s, n, sep)
  local ls, count = #str(s, 1, "rep"), int(n, 2, "rep")
  local lsep = sep == nil and 0 or #str(sep, 3, "rep")
  if count > 0 and (ls + lsep) * 1.0 * count - lsep > maxString then over("string.rep", (ls + lsep) * 1.0 * count - lsep) end
  return srep(s, n, sep)
end

function table.concat(t, sep, i, j)
  if type(t) == "table" then
    local lsep = sep == nil and 0 or #str(sep, 2, "concat")
    local first, last = i == nil and 1 or int(i, 3, "concat"), j == nil and #t or int(j, 4, "concat")
    local total = 0.0
    if last >= first and (last - first) * 1.0 * lsep > maxString then over("table.concat", (last - first) * 1.0 * lsep) end
    for k = first, last do
      local v = t[k]
      local tv = type(v)
      if tv == "string" then total = total + #v elseif tv == "number" then total = total + #tostring(v) else break end
      if k > first then total = total + lsep end
      if total > maxString then over("table.concat", total) end
    end
  end
  return rawconcat(t, sep, i, j)
end

-- table.move copies in one C loop that no hook interrupts, even over a range of nothing but nils.
local maxMove = maxString // 8
function table.move(a1, f, e, t, a2)
  local first, last = int(f, 2, "move"), int(e, 3, "move")
  if last >= first and (last - first) * 1.0 >= maxMove then
    error(sformat("table.move: %.0f elements are over the limit of %d", (last - first) * 1.0 + 1, maxMove), 2)
  end
  return rawmove(a1, f, e, t, a2)
end

function string.find(s, p, init, plain)
  s, p = str(s, 1, "find"), str(p, 2, "find")
  local start = startat(init, #s, 3, "find")
  if start > #s + 1 then return nil end
  if plain or not sfind(p, SPECIALS) then return sfind(s, p, start, true) end
  return check(core(s, p, start - 1, true, -1, false))
end

local function captures(r, e, ...)
  if r == nil then return nil end
  return ...
end

function string.match(s, p, init)
  s, p = str(s, 1, "match"), str(p, 2, "match")
  local start = startat(init, #s, 3, "match")
  if start > #s + 1 then return nil end
  return captures(check(core(s, p, start - 1, true, -1, true)))
end

function string.gmatch(s, p, init)
  s, p = str(s, 1, "gmatch"), str(p, 2, "gmatch")
  local len = #s
  local src = startat(init, len, 3, "gmatch") - 1
  if src > len then src = len end
  local last = -1
  local function advance(r, e, ...)
    if r == nil then src = len + 1 return nil end
    src, last = e, e
    return ...
  end
  return function()
    return advance(check(core(s, p, src, false, last, true)))
  end
end

local function expand(repl, whole, found)
  if not sfind(repl, "%", 1, true) then return repl end
  local ncap = #found - 2
  return (sgsub(repl, "%%(.?)", function(d)
    if d == "%" then return "%" end
    local i = tointeger(tonumber(d))
    if i == nil then error("invalid use of '%' in replacement string", 5) end
    if i == 0 or (i == 1 and ncap == 0) then return whole end
    if i > ncap then error("invalid capture index %" .. i, 5) end
    return tostring(found[i + 2])
  end))
end

function string.gsub(s, p, repl, n)
  s, p = str(s, 1, "gsub"), str(p, 2, "gsub")
  local tr = type(repl)
  if tr == "number" then repl, tr = tostring(repl), "string" end
  if tr ~= "string" and tr ~= "table" and tr ~= "function" then
    error("bad argument #3 to 'gsub' (string/function/table expected, got " .. (tr == "nil" and "no value" or tr) .. ")", 2)
  end
  local max = n == nil and #s + 1 or int(n, 4, "gsub")
  local anchor = ssub(p, 1, 1) == "^"
  local parts, np, src, last, count, total = {}, 0, 0, -1, 0, 0
  while count < max do
    local found = { check(core(s, p, src, true, last, false)) }
    local st, en = found[1], found[2]
    if st == nil then break end
    count = count + 1
    local whole = ssub(s, st, en)
    local value
    if tr == "string" then
      value = expand(repl, whole, found)
    else
      if tr == "table" then value = repl[#found > 2 and found[3] or whole]
      elseif #found > 2 then value = repl(unpack(found, 3))
      else value = repl(whole) end
      if not value then value = whole
      elseif type(value) == "number" then value = tostring(value)
      elseif type(value) ~= "string" then error("invalid replacement value (a " .. type(value) .. ")", 2) end
    end
    parts[np + 1], parts[np + 2], np = ssub(s, src + 1, st - 1), value, np + 2
    total = total + (st - 1 - src) + #value
    if total > maxString then over("string.gsub", total) end
    src, last = en, en
    if anchor then break end
  end
  parts[np + 1] = ssub(s, src + 1)
  return rawconcat(parts), count
end

return searchers
""";
}
