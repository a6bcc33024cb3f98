/*
 * Checks that a host exposes the very settings store it was given, and that two hosts made without
 * one do not share their values.
 */
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

public class HostSettingsTests
{
    [Fact]
    public void Host_UsesTheStoreItIsGiven_OrKeepsSettingsInMemory()
    {
        var given = new MemorySettingsStore();
        Assert.Same(given, new Host(new HostOptions { Settings = given }).Settings);

        var host = new Host();
        host.Settings.SetString("k", "v");
        Assert.Equal("v", host.Settings.GetString("k"));
        Assert.False(new Host().Settings.HasKey("k"));
    }
}
