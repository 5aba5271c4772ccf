using Flip.Desktop.Hosting;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>
/// A test that needs a display. Without one it is skipped on a developer's machine, but not on CI
/// (CI=true), which runs it under xvfb-run: there a missing display must fail, not pass by skipping.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay() && !IsCi)
            Skip = "no display (DISPLAY is not set): run the rendering tests under xvfb-run";
    }

    public static bool IsCi => Environment.GetEnvironmentVariable("CI") == "true";
}
