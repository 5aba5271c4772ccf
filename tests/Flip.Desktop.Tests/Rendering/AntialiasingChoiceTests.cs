/*
 * Pins how the display setting and the kind of renderer lead to an anti-aliasing mode. Choose is
 * given the software flag ready-made; the other two tables cover the ways to tell it, from the
 * environment before a window exists and from the renderer's name.
 */
using Flip.Desktop.Rendering;

namespace Flip.Desktop.Tests.Rendering;

public sealed class AntialiasingChoiceTests
{
    /// <summary>
    /// Auto gives Multisample on hardware and Off on software, while a named mode holds on either:
    /// "msaa4x" stays Multisample in software. Case and outer spaces do not matter. A null setting
    /// is a silent auto, but an empty one complains.
    /// </summary>
    public static TheoryData<string?, bool, Antialiasing, bool> Settings => new()
    {
        { "auto", false, Antialiasing.Multisample, false },
        { "auto", true, Antialiasing.Off, false },
        { null, true, Antialiasing.Off, false },
        { " AUTO ", false, Antialiasing.Multisample, false },
        { "msaa4x", true, Antialiasing.Multisample, false },
        { "Off", false, Antialiasing.Off, false },
        // Anything else reads as auto, and says so.
        { "fxaa", true, Antialiasing.Off, true },
        { "", false, Antialiasing.Multisample, true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_setting_and_the_renderer_choose_the_anti_aliasing(string? setting, bool software, Antialiasing expected, bool complains)
    {
        Assert.Equal(expected, AntialiasingChoice.Choose(setting, software, out var problem));
        Assert.Equal(complains, problem != null);
        // The message must name the setting, so that its reader knows what to change.
        if (complains) Assert.Contains("Display:Antialiasing", problem);
    }

    /// <summary>
    /// One sign of software is enough, even with direct rendering; "0" counts as not asked for.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, bool> Environments => new()
    {
        { "a display with direct rendering", null, null, true, false },
        { "a virtual display without it", null, null, false, true },
        { "software asked for", "1", null, true, true },
        { "software not asked for", "0", null, true, false },
        { "the software driver chosen", null, "llvmpipe", true, true },
        { "a hardware driver chosen", null, "radeonsi", true, false },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_software_renderer_is_told_before_the_window_opens(string what, string? alwaysSoftware, string? driver, bool direct, bool software)
    {
        // Stands in for the real environment, so the machine's own variables cannot sway the
        // result.
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware, "GALLIUM_DRIVER" => driver, _ => null };
        Assert.True(AntialiasingChoice.LikelySoftware(Env, direct) == software, what);
    }

    /// <summary>
    /// Mesa in a name does not mean software: the Intel row has it and is hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Renderer_names_tell_software_from_hardware(string renderer, bool software) =>
        Assert.Equal(software, AntialiasingChoice.IsSoftware(renderer));
}
