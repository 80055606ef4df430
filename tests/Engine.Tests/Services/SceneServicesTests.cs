/*
 * Checks a container that holds one object per type for a scene. The first test follows a single
 * entry from missing, through created on demand, to replaced. The second reads one entry from
 * several threads while another thread keeps overwriting a different one.
 */
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Tests.Services;

public sealed class SceneServicesTests
{
    private sealed class Marker
    {
    }

    private sealed class Replaced
    {
        /// <summary>
        /// Tells one written instance from the next, so the last write can be recognised.
        /// </summary>
        public int Value { get; init; }
    }

    [Fact]
    public void State_is_made_once_per_type_and_a_set_value_replaces_it()
    {
        var services = new SceneServices();
        Assert.Null(services.Find<Marker>());

        Marker made = services.GetOrAdd<Marker>();
        Assert.Same(made, services.GetOrAdd<Marker>());
        Assert.Same(made, services.Find<Marker>());

        var replacement = new Marker();
        services.Set(replacement);
        Assert.Same(replacement, services.GetOrAdd<Marker>());
        Assert.Null(services.Find<Replaced>());
        // Entries belong to their container, so a second one makes its own marker.
        Assert.NotSame(made, new SceneServices().GetOrAdd<Marker>());
    }

    [Fact]
    public async Task Readers_on_other_threads_see_every_entry_while_others_are_written()
    {
        var services = new SceneServices();
        Marker marker = services.GetOrAdd<Marker>();
        var writer = Task.Run(() =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                services.Set(new Replaced { Value = i });
            }
        });
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                Assert.Same(marker, services.Find<Marker>());
                Assert.Same(marker, services.GetOrAdd<Marker>());
            }
        })).ToArray();

        // The time limit turns a deadlock into a failed test instead of a run that hangs.
        await Task.WhenAll([writer, .. readers]).WaitAsync(TimeSpan.FromSeconds(30));
        // The loop ends at i = 19,999, so an older value here would mean a lost write.
        Assert.Equal(19_999, services.Find<Replaced>()!.Value);
    }
}
