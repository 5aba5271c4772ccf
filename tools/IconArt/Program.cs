using Flip.Desktop.Platform;

// Writes the icon at every size as the freedesktop icon theme lays it out:
// <folder>/hicolor/<N>x<N>/apps/flip.png (default folder: content/icons).
var folder = args.Length > 0 ? args[0] : Path.Combine("content", "icons");
foreach (int size in AppIcon.Sizes)
{
    var dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, "flip.png"), AppIcon.Png(size));
    Console.WriteLine($"{dir}/flip.png");
}
