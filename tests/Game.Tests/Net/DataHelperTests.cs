using KnightLane.Engine.Services;
using Tools;

namespace KnightLane.Game.Tests.Net;

public sealed class DataHelperTests
{
    // The platform identity is the current scene's.
    private readonly KnightLane.Engine.Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());

    [Theory]
    [InlineData(null, "Linux", false)]
    [InlineData("Android", "Android", false)]
    [InlineData("IOS", "IOS", false)]
    [InlineData("Windows", "Windows", true)]
    [InlineData("OSX", "OSX", true)]
    public void Platform_name_and_device_id(string? identity, string name, bool fixedId)
    {
        if (identity is null && !OperatingSystem.IsLinux())
        {
            return; // the real platform's name is checked on the Linux player only
        }

        PlatformInfo.PlatformOverride = identity;
        Assert.Equal(name, DataHelper.PathformName);
        if (fixedId)
        {
            Assert.Equal("qpaceybtkyzn0", DataHelper.DeviceID);
        }
        else
        {
            Assert.Matches("^[0-9a-f]{32}$", DataHelper.DeviceID); // this device's digest (DeviceIdTests work it out)
        }

        Assert.EndsWith("/StreamingAssets/AssetBundles/" + name + "/assets/warresource/", DataHelper.DataPath, StringComparison.Ordinal);
    }
}
