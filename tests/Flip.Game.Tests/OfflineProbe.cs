using System.Runtime.CompilerServices;

namespace Flip.Tests;

/// <summary>The games these tests start find themselves offline at once: the connectivity probe asks a loopback
/// port that nothing serves instead of an outside address. A test that wants its own probe sets it.</summary>
internal static class OfflineProbe
{
    [ModuleInitializer]
    internal static void Set()
    {
        var name = "FLIP_" + Flip.Game.Sdk.SdkSettings.ProbeUrlKey.Replace(":", "__");
        if (Environment.GetEnvironmentVariable(name) == null)
            Environment.SetEnvironmentVariable(name, "http://127.0.0.1:9/generate_204");
    }
}
