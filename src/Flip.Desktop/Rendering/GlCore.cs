using System.Runtime.InteropServices;

namespace Flip.Desktop.Rendering;

/// <summary>The few OpenGL 1.1 calls the drawing layer does not offer, taken from the system's GL library, which
/// exports them on every desktop; each is null where it cannot be found.</summary>
internal static unsafe class GlCore
{
    public const int Texture2D = 0x0DE1, Renderer = 0x1F01;

    private static readonly nint Library = Load();

    public static readonly delegate* unmanaged<int, nint> GetString = (delegate* unmanaged<int, nint>)Export("glGetString");
    public static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)Export("glBindTexture");
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> CopyTexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)Export("glCopyTexSubImage2D");

    private static nint Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : 0;
    }

    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;
}
