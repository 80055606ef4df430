using KnightLane.Game.Tests.Content.Support;
using XNetWork;

namespace KnightLane.Game.Tests.Content;

/// <summary>Choosing the fastest CDN base: probe times come from a game clock the test scripts.</summary>
public sealed class CdnChoiceTests
{
    /// <summary>
    /// Each candidate is "fail" (a base the CDN does not serve) or the milliseconds its probe takes;
    /// the expected limits are those given to the six probes in order.
    /// </summary>
    [Theory]
    [InlineData("100,100,fail,fail,fail,fail", 0, "4,1,1,1,1,1")]
    [InlineData("fail,1500,1500,3200,fail,900", 5, "4,4,2,2,2,2")]
    [InlineData("3200,500,fail,fail,fail,fail", 1, "4,4,1,1,1,1")]
    [InlineData("2500,2000,2000,2999,fail,fail", 1, "4,3,3,3,3,3")]
    [InlineData("fail,fail,fail,fail,fail,0", 5, "4,4,4,4,4,4")]
    public async Task TheFastestCandidateWinsAndTiesKeepTheEarlierOne(string candidates, int chosen, string limits)
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        string[] plan = candidates.Split(',');
        rig.Version = new VersionInfo
        {
            cdnUrl = Base(rig, plan, 0), cdnUrl2 = Base(rig, plan, 1), cdnUrl3 = Base(rig, plan, 2),
            cdnUrl4 = Base(rig, plan, 3), cdnUrl5 = Base(rig, plan, 4), cdnUrl6 = Base(rig, plan, 5),
        };
        var seen = ScriptClock(rig, plan);

        rig.UpdateAll();
        seen.Add(rig.Assets.ProbeLimitSeconds);

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(rig.CdnBase(chosen), rig.Assets.S3URL);
        Assert.Equal(limits, string.Join(",", seen));
        Assert.Contains(rig.Lines, l => l.Text == " S3URL is:" + rig.CdnBase(chosen));
    }

    [Fact]
    public async Task WhenEveryProbeFailsNothingIsChosenOrWritten()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        rig.Version = new VersionInfo { cdnUrl = "http://127.0.0.1:1/none", cdnUrl2 = "", cdnUrl3 = rig.Cdn.Origin + "/elsewhere" };

        rig.UpdateAll();

        Assert.True(rig.Updater.PingFailed);
        Assert.False(rig.Updater.HotUpdateFinish);
        Assert.Equal("", rig.Assets.S3URL);
        Assert.False(Directory.Exists(rig.RootPath));
    }

    [Fact]
    public async Task AChosenBaseIsKeptForTheProcess()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        rig.UpdateAll();
        int probes = rig.Requests.Count(r => r == UpdateRig.Platform + "/" + UpdateRig.Platform);
        rig.Version = new VersionInfo { cdnUrl = rig.CdnBase(4) };

        rig.UpdateAll();

        Assert.Equal(rig.CdnBase(0), rig.Assets.S3URL);
        // The second update fetches the root manifest once more, but probes nothing.
        Assert.Equal(probes + 1, rig.Requests.Count(r => r == UpdateRig.Platform + "/" + UpdateRig.Platform));
    }

    private static string Base(UpdateRig rig, string[] plan, int i) => plan[i] == "fail" ? rig.Cdn.Origin + "/missing" + i : rig.CdnBase(i);

    /// <summary>
    /// The clock answers a probe's start with 0 and a successful probe's end with its planned time. The
    /// limit of probe i is read when probe i + 1 starts (the limit of the last is read after the update).
    /// </summary>
    private static List<int> ScriptClock(UpdateRig rig, string[] plan)
    {
        var seen = new List<int>();
        int probe = -1;
        bool awaitingEnd = false;
        ContentDelivery.ProbeClockMilliseconds = () =>
        {
            if (awaitingEnd)
            {
                awaitingEnd = false;
                return long.Parse(plan[probe], System.Globalization.CultureInfo.InvariantCulture);
            }
            if (probe >= 0)
            {
                seen.Add(rig.Assets.ProbeLimitSeconds);
            }
            probe++;
            awaitingEnd = plan[probe] != "fail";
            return 0;
        };
        return seen;
    }
}
