using Flip.Desktop.Hosting;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>A table of cases that needs a display; skipped and failed as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay() && !DisplayFactAttribute.IsCi)
            Skip = "no display (DISPLAY is not set): run the rendering tests under xvfb-run";
    }
}
