namespace Flip.Desktop.Text;

/// <summary>What a cached text image was made from. A struct, so looking one up allocates nothing.</summary>
public readonly record struct TextCacheKey(string Text, float SizePx, TextStyle Style);
