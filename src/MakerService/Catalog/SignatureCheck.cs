using System.Security.Cryptography;
using System.Text;

namespace MakerService.Catalog;

/// <summary>Comparing and naming secrets without giving them away.</summary>
public static class SignatureCheck
{
    /// <summary>Compares in constant time, so the reply time does not tell how much of a guess was right.</summary>
    public static bool Matches(string expected, string? given)
    {
        if (given is null)
        {
            return false;
        }
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(expected));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(given));
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    /// <summary>
    /// A short name for a secret in log lines: "#" and the first 8 hex digits of its SHA-256, enough
    /// to tell two signatures apart, useless for recovering one. "-" when nothing was sent.
    /// </summary>
    public static string Fingerprint(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "-";
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        return "#" + Convert.ToHexStringLower(hash, 0, 4);
    }
}
