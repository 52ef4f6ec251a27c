using System.Text;

namespace Hopscape.Engine.Text;

/// <summary>
/// Unicode normalisation for texts from content: they may arrive decomposed (a Vietnamese line typed
/// on one system, pasted from another), and fonts have the composed letters, so every text is
/// composed (NFC) before it is measured or drawn. Plain ASCII and already composed texts come back
/// as the same string, so callers can cache by reference.
/// </summary>
public static class Nfc
{
    public static bool IsAscii(string s)
    {
        foreach (char ch in s) if (ch > 0x7F) return false;
        return true;
    }

    public static string Normalize(string? s)
    {
        if (string.IsNullOrEmpty(s)) return s ?? "";
        if (IsAscii(s) || s.IsNormalized(NormalizationForm.FormC)) return s;
        return s.Normalize(NormalizationForm.FormC);
    }

    /// <summary>The fully decomposed form (NFD), which the pixel font draws as base letters and marks.</summary>
    public static string Decomposed(string s) => IsAscii(s) ? s : s.Normalize(NormalizationForm.FormD);
}
