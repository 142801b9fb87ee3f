using QuasarRain.Engine.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

public class WindowPlacementTests
{
    public static TheoryData<DesktopRect, DesktopRect?, DesktopRect, int> Cases => new()
    {
        // No published work area: the whole monitor, with room for a title bar.
        { new(0, 0, 1280, 1024), null, new(370, 48, 540, 960), 2 },
        { new(0, 0, 1920, 1080), null, new(690, 76, 540, 960), 2 },
        { new(0, 0, 3840, 2160), null, new(1380, 136, 1080, 1920), 4 },
        // 3× would fill 1440 exactly and leave no title bar.
        { new(0, 0, 2560, 1440), null, new(1010, 256, 540, 960), 2 },
        // A task bar of 40 px on 1080p still leaves 2×, centred in what is left.
        { new(0, 0, 1920, 1080), new(0, 0, 1920, 1040), new(690, 56, 540, 960), 2 },
        // A 48 px top panel on 1280×1024 no longer fits 2×.
        { new(0, 0, 1280, 1024), new(0, 48, 1280, 976), new(505, 312, 270, 480), 1 },
        // A second monitor: the work area spans both, only this monitor's part counts.
        { new(1920, 0, 1920, 1080), new(0, 0, 3840, 1040), new(2610, 56, 540, 960), 2 },
        // Too small even for 1×: 1× anyway, kept on screen.
        { new(0, 0, 640, 480), null, new(185, 0, 270, 480), 1 },
        // A work area off this monitor is ignored.
        { new(0, 0, 1920, 1080), new(5000, 0, 100, 100), new(690, 76, 540, 960), 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opens_at_the_largest_whole_scale_that_fits_the_work_area_centred(DesktopRect monitor, DesktopRect? work, DesktopRect client, int scale)
        => Assert.Equal((client, scale), WindowPlacement.For(monitor, work));
}
