/*
 * Checks that the host name or IP address is cut out of a server address, with the scheme, port
 * and path dropped where present.
 */
namespace KnightLane.Game.Tests.Net;

public class PingAddressTests
{
    [Theory]
    [InlineData("http://cdn.example.org:8080/AssetBundles/x", "cdn.example.org")]
    [InlineData("https://10.1.2.3/path", "10.1.2.3")]
    [InlineData("10.1.2.3", "10.1.2.3")]
    [InlineData("game.example.org:5001", "game.example.org")]
    [InlineData("host/only", "host")]
    public void The_host_is_cut_out_of_the_address(string address, string host)
    {
        Assert.Equal(host, TcpManager.HostOf(address));
    }
}
