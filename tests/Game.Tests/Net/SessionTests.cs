/*
 * Checks that session data belongs to the newest scene and can be written from another thread.
 * Making a Scene also makes it the one that Session.Instance looks in, so the order of
 * construction matters.
 */
using KnightLane.Engine;
using KnightLane.Engine.Threading;
using XNetWork;

namespace KnightLane.Game.Tests.Net;

public sealed class SessionTests
{
    [Fact]
    public async Task Setting_the_secret_on_a_socket_thread_made_the_script_environment_there()
    {
        var scene = new Scene(new MainThreadQueue());
        await Task.Run(() => new SessionHandshake().Secret = "\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008");

        Assert.Null(scene.Services.Lua); // the environment is the bootstrap's to make, on the main thread
        Assert.Equal("\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008", Session.Instance.Secret);
    }

    [Fact]
    public void Each_scene_has_its_own_session()
    {
        var first = new Scene(new MainThreadQueue());
        Session.Instance.PlayerID = 7;
        var second = new Scene(new MainThreadQueue());
        Assert.Equal(0u, Session.Instance.PlayerID);
        // Reached through its own services, the first session still holds its value.
        Assert.Equal(7u, first.Services.GetOrAdd<Session>().PlayerID);
        Assert.NotSame(first.Services.GetOrAdd<Session>(), second.Services.GetOrAdd<Session>());
    }
}
