/*
 * Finds a face for a codepoint in three steps: the Latin face of the wanted weight, the bundled
 * fallbacks in an order that depends on the language, then the system's fonts if they are enabled.
 * The constructor loads the bundled files once; language orders and system faces are worked out on
 * demand and cached. The caches are filled without a lock, so calls must not overlap. The set owns
 * the faces it hands out, and none may be used after it is disposed.
 */
using Flip.Engine;
using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>
/// The bundled faces in fallback order, then the system's fonts: picks the face that draws a character.
/// </summary>
internal sealed class FontSet : IDisposable
{
    internal const string LatinBoldFile = "NotoSans-Bold.ttf";
    internal const string LatinRegularFile = "NotoSans-Regular.ttf";

    internal const string ChineseFile = "NotoSansCJKsc-Bold.otf";
    internal const string JapaneseFile = "NotoSansCJKjp-Bold.otf";
    internal const string KoreanFile = "NotoSansCJKkr-Bold.otf";

    // Tried in this order after the Latin face; a Japanese or Korean text tries its own face first.
    private static readonly string[] FallbackFiles =
    [
        ChineseFile,
        JapaneseFile,
        KoreanFile,
        "NotoSansThai-Bold.ttf",
        "NotoSansArabic-Bold.ttf",
        "NotoSansHebrew-Bold.ttf",
    ];

    private readonly FontFace _bold;
    private readonly FontFace _regular;
    private readonly List<FontFace> _fallbacks = [];
    private readonly Dictionary<string, FontFace> _byFile = [];
    private readonly Dictionary<string, List<FontFace>> _fallbacksByLanguage = [];
    /// <summary>
    /// Each face made here is entered once through Own, so faces shared between the fields and
    /// caches are disposed once.
    /// </summary>
    private readonly List<FontFace> _owned = [];
    private readonly bool _useSystemFonts;
    /// <summary>
    /// A null value records that the search found nothing, so it is not repeated.
    /// </summary>
    private readonly Dictionary<int, FontFace?> _systemByCodepoint = [];
    private readonly Dictionary<string, FontFace> _systemByFamily = [];
    private string[]? _systemFamilies;

    public FontSet(string fontsFolder, bool useSystemFonts)
    {
        _useSystemFonts = useSystemFonts;
        var bold = Load(fontsFolder, LatinBoldFile);
        var regular = Load(fontsFolder, LatinRegularFile);
        foreach (var file in FallbackFiles)
        {
            // A file that did not load is left out, and the others keep their order.
            if (Load(fontsFolder, file) is not { } face) continue;
            _fallbacks.Add(face);
            _byFile[file] = face;
        }

        // Without the Latin faces text still draws, from whatever the system offers.
        var primary = bold ?? regular ?? Own(new FontFace("system default", SKTypeface.Default));
        // If just one Latin weight loaded, it serves for both; the system default stands in even
        // when useSystemFonts is false.
        _bold = bold ?? primary;
        _regular = regular ?? primary;
    }

    public FontFace Primary(bool bold) => bold ? _bold : _regular;

    /// <summary>The face to draw a character with, or null when no font has it.</summary>
    public FontFace? FaceFor(int codepoint, bool bold, string? language = null)
    {
        var primary = Primary(bold);
        if (primary.Has(codepoint)) return primary;
        foreach (var face in Fallbacks(language))
        {
            if (face.Has(codepoint)) return face;
        }

        return SystemFaceFor(codepoint);
    }

    /// <summary>The bundled faces in the order a language tries them.</summary>
    private List<FontFace> Fallbacks(string? language)
    {
        var own = LanguageFile(language);
        // A language without a face of its own, or whose file did not load, gets the common order.
        if (own == null || !_byFile.TryGetValue(own, out var first)) return _fallbacks;
        if (_fallbacksByLanguage.TryGetValue(own, out var ordered)) return ordered;
        // With all files loaded, "ko" gives Korean, Chinese, Japanese, Thai, Arabic, Hebrew.
        ordered = [first, .. _fallbacks.Where(f => f != first)];
        _fallbacksByLanguage[own] = ordered;
        return ordered;
    }

    private static string? LanguageFile(string? language)
    {
        if (string.IsNullOrEmpty(language)) return null;
        // Only the primary subtag counts: "ja-JP" and "ja_JP" both give "ja".
        var primary = language.Split('-', '_')[0];
        return primary.ToLowerInvariant() switch
        {
            "ja" => JapaneseFile,
            "ko" => KoreanFile,
            _ => null,
        };
    }

    private FontFace? SystemFaceFor(int codepoint)
    {
        if (!_useSystemFonts) return null;
        if (_systemByCodepoint.TryGetValue(codepoint, out var known)) return known;

        FontFace? found = null;
        try
        {
            var manager = SKFontManager.Default;
            var typeface = manager.MatchCharacter(codepoint);
            if (typeface != null && typeface.GetGlyph(codepoint) != 0)
            {
                found = SystemFace(typeface.FamilyName, typeface);
            }
            else
            {
                typeface?.Dispose();
                // Skia's font manager without fontconfig matches no characters; look through the families it lists.
                _systemFamilies ??= manager.GetFontFamilies();
                foreach (var family in _systemFamilies)
                {
                    // A family opened earlier is tested through its cached face and not matched
                    // again.
                    if (_systemByFamily.TryGetValue(family, out var face))
                    {
                        if (face.Has(codepoint)) { found = face; break; }
                        continue;
                    }

                    var candidate = manager.MatchFamily(family, SKFontStyle.Bold);
                    if (candidate == null) continue;
                    // The face is cached even if it lacks this character, since a later search may
                    // need it.
                    face = SystemFace(family, candidate);
                    if (face.Has(codepoint)) { found = face; break; }
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning($"system font lookup for U+{codepoint:X4} failed: {e.Message}");
        }

        // Also reached after an exception, so a failed lookup is neither retried nor logged again
        // for this codepoint.
        _systemByCodepoint[codepoint] = found;
        return found;
    }

    /// <summary>
    /// Takes over the typeface and keeps one face per family, the first one seen.
    /// </summary>
    private FontFace SystemFace(string family, SKTypeface typeface)
    {
        if (_systemByFamily.TryGetValue(family, out var face))
        {
            // The spare typeface is released, unless it is the very object the cached face uses,
            // which must stay alive.
            if (!ReferenceEquals(face.Typeface, typeface)) typeface.Dispose();
            return face;
        }

        face = Own(new FontFace(family, typeface));
        _systemByFamily[family] = face;
        return face;
    }

    /// <summary>
    /// Returns null after a warning when the file is missing or unreadable, so the constructor can
    /// go on without it.
    /// </summary>
    private FontFace? Load(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            Log.Warning($"font {path} is missing; its characters fall back to other fonts");
            return null;
        }

        var typeface = SKTypeface.FromFile(path);
        if (typeface == null)
        {
            Log.Warning($"font {path} could not be read; its characters fall back to other fonts");
            return null;
        }

        return Own(new FontFace($"{typeface.FamilyName} {(typeface.IsBold ? "Bold" : "Regular")}", typeface));
    }

    private FontFace Own(FontFace face)
    {
        _owned.Add(face);
        return face;
    }

    public void Dispose()
    {
        foreach (var face in _owned) face.Dispose();
        // Clearing the list makes a second Dispose do nothing.
        _owned.Clear();
    }
}
