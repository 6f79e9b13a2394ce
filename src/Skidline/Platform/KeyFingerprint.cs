using System.Security.Cryptography;
using System.Text;

namespace Skidline.Platform;

/// <summary>A short, non-reversible label for a secret, so logs can tell keys apart without holding one.</summary>
public static class KeyFingerprint
{
    /// <summary>"#1a2b3c4d5e6f": twelve hex digits of the key's SHA-256 and none of the key's own characters.</summary>
    public static string Of(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        return "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..12];
    }
}
