namespace Flip.Game.Platform;

/// <summary>Settings that apply to every ad request.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The SDK's name for emulators and simulators in the test-device list.</summary>
    public const string Simulator = "SIMULATOR";

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;

    /// <summary>Devices that get test ads.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
