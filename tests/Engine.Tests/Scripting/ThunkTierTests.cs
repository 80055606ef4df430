/*
 * Runs one table of Lua snippets twice in the same environment, before and after the held compiles
 * are carried out, and expects the same text both times. ThunkTiers.Defer is static state: the
 * test points it at a queue, drains that queue between the passes and finally restores the old
 * delegate. Run joins the results of a snippet with tabs for comparison.
 */
using System.Collections.Concurrent;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Scripting.Bridge;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>
/// A member's first calls run its fast path interpreted, later ones compiled: both tiers give the same results
/// and errors, by-reference arguments and value-type receivers included.
/// </summary>
public sealed class ThunkTierTests
{
    /// <summary>
    /// An out or ref argument comes back as an extra result: TryParse('12') yields two values, the
    /// second being 12.
    /// </summary>
    private static readonly (string Script, string Expected)[] Cases =
    [
        ("p:SetCount(4); p.Count = p.Count + 1; return p.Count", "5"),
        ("return p:Add(1) + p:Add(1, 2)", "14"),
        ("return select('#', p:TryParse('12')), select(2, p:TryParse('12'))", "2\t12"),
        ("local a, b = p:Swap(1, 2); return a, b", "2\t1"),
        ("return p:Twice(21), p:Sum(1, 2, 3), p:Describe(1), p:Describe('s')", "42\t6\tint\tstring"),
        ("local s = p.Spot; s:Shift(3); s.x = s.x + 1; p.Spot = s; return p.Spot.x", "4"),
        ("return pcall(p.SetCount, p, 'x')", "false\tbad argument #1 to 'SetCount' (number expected, got string)"),
        ("return pcall(function() p.Count = 'many' end)", "false\tpath:1: bad value for 'Count' (number expected, got string)"),
        ("return pcall(function() return p.Broken end)", "false\tpath:1: Broken: broken getter"),
        ("return pcall(function() p:Fail('boom') end)", "false\tpath:1: Fail: boom"),
    ];

    [Fact]
    public void The_interpreted_and_the_compiled_tier_agree()
    {
        var held = new ConcurrentQueue<Action>();
        var defer = ThunkTiers.Defer;
        ThunkTiers.Defer = held.Enqueue; // compiles wait until the interpreted tier has run every case
        try
        {
            using var lua = new LuaEnvironment();
            lua.Register("p", new TierProbe());
            foreach (var (script, expected) in Cases)
            {
                Assert.Equal(expected, Run(lua, script));
            }

            // With nothing held, the second pass would repeat the first and its agreement would
            // prove nothing.
            Assert.NotEmpty(held);
            while (held.TryDequeue(out var compile))
            {
                compile();
            }

            // A new probe drops the Count and Spot values left by the first pass; the Spot case
            // needs x to start at 0 to reach 3 + 1 = 4.
            lua.Register("p", new TierProbe());
            foreach (var (script, expected) in Cases)
            {
                Assert.Equal(expected, Run(lua, script));
            }
        }
        finally
        {
            // Restored even when a case fails, or later compiles would end up in a queue that
            // nobody drains.
            ThunkTiers.Defer = defer;
        }
    }

    private static string Run(LuaEnvironment lua, string script) =>
        string.Join("\t", lua.DoString(script, "path").Select(MemberClosurePathTests.Show));
}
