/*
 * Opens a real window when a display can be had, and compares what the platform reports with what
 * it copies into a fresh DeviceFacts.
 */
namespace Engine.Raylib.Tests;

/// <summary>The GL driver's facts reach the runtime's device facts once the window is open.</summary>
[Collection("Window")]
public sealed class GlDeviceInfoTests : IDisposable
{
    readonly RaylibPlatform _window;

    public GlDeviceInfoTests(TestDisplay display)
    {
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(320, 240, "device test", resizable: false);
    }

    public void Dispose() => _window?.Dispose();

    [Fact]
    public void The_renderer_is_named_and_the_memory_is_told_or_unknown_never_zero()
    {
        // Without a display the constructor leaves the window null, and the test ends here.
        if (_window == null) return;
        Assert.False(string.IsNullOrWhiteSpace(_window.Renderer));
        Assert.True(_window.GraphicsMemoryMb is null or > 0, $"graphics memory {_window.GraphicsMemoryMb}");
        var facts = new DeviceFacts(new RuntimeOptions());
        // Unknown memory is null on the window but -1 in the facts, which is also their value
        // before a report.
        Assert.Equal(-1, facts.GraphicsMemoryMb);
        _window.ReportDevice(facts);
        Assert.Equal(_window.Renderer, facts.GraphicsDeviceName);
        Assert.Equal(_window.GraphicsMemoryMb ?? -1, facts.GraphicsMemoryMb);
        Console.WriteLine($"GL renderer '{facts.GraphicsDeviceName}', graphics memory {facts.GraphicsMemoryMb} MB");
    }
}
