/*
 * Checks the game's clocks against a faked tick counter and wall clock, so expected times are
 * exact. xUnit builds the class anew for each test, and the constructor then anchors MyDateTime at
 * noon and tick 5000. TimeManager's corrected values derive from that anchor less the server
 * offset, while DataHelper's game-time clock follows Scene.Tick instead.
 */
using BrelGameEngine.GameEngine.Network.Tools;
using KnightLane.Engine;
using Tools;

namespace KnightLane.Game.Tests.Net;

public sealed class ClockTests
{
    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue()); // the clock record is the scene's
    private int ticks = 5000;
    private DateTime wall = new(2024, 5, 1, 12, 0, 0);

    public ClockTests()
    {
        // Both sources must be replaced before Init, which pairs their current readings as the
        // starting point.
        MyDateTime.TickCounter = () => ticks;
        MyDateTime.LocalNow = () => wall;
        MyDateTime.Init();
    }

    [Fact]
    public void The_clock_follows_the_tick_counter_not_the_wall_clock()
    {
        ticks += 1500;
        wall = wall.AddHours(-3); // the user turns the clock back
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 1, 500), MyDateTime.Now());
    }

    [Fact]
    public void The_server_offset_moves_the_corrected_clock()
    {
        long plain = TimeManager.GetCorrectLocalTime();
        // The offset is in 100 ns ticks, so 10,000,000 takes 1000 off the millisecond clock and
        // turns 12:00:00 into 11:59:59.
        TimeManager.LocalTimeSubServerTime = 10_000_000; // one second
        Assert.Equal(plain - 1000, TimeManager.GetCorrectLocalTime());
        Assert.Equal(new DateTime(2024, 5, 1, 11, 59, 59), TimeManager.GetCorrectDateTime());
        Assert.Equal((new DateTime(2024, 5, 1, 11, 59, 59) - new DateTime(2000, 1, 1)).Ticks / 10000, TimeManager.GetTimeStamp());
    }

    [Fact]
    public void The_corrected_clock_counts_from_1970_at_eight()
    {
        Assert.Equal((new DateTime(2024, 5, 1, 12, 0, 0) - new DateTime(1970, 1, 1, 8, 0, 0)).Ticks / 10000, TimeManager.GetCorrectLocalTime());
    }

    [Fact]
    public void Time_texts_convert_and_bad_ones_fail_as_documented()
    {
        // This constant is in milliseconds despite its name: 719162 days from year 1 to 1970, plus
        // eight hours.
        Assert.Equal(62135625600000, DataHelper.UnixStartTicks);
        // 1999 ms past the start truncates to 1 second.
        Assert.Equal(1, DataHelper.SysTicksToUnixSeconds(DataHelper.UnixStartTicks + 1999));
        Assert.Equal(0, DataHelper.ConvertToTicks("not a time"));
        Assert.Throws<FormatException>(() => TimeManager.GetTimeStampByStr("not a time"));
    }

    [Fact]
    public void The_game_time_clock_follows_engine_time_and_stops_when_paused()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        Assert.Equal(0, DataHelper.UnixMSecondsNow());
        scene.Tick(0.25f);
        long running = DataHelper.UnixMSecondsNow();
        scene.Time.TimeScale = 0;
        scene.Tick(0.25f);
        Assert.Equal(250, running);
        Assert.Equal(running, DataHelper.UnixMSecondsNow());
    }
}
