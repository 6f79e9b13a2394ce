using System.Security.Cryptography;
using System.Text;

namespace Skidline.Platform;

/// <summary>A short, non-reversible label for a secret, so logs can tell keys apart without holding one.</summary>
public static class KeyFingerprint
{
    /// <summary>"Q7RM…#1a2b3c4d": the first four characters and eight hex digits of the key's SHA-256; a short key shows only the hash.</summary>
    public static string Of(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..8];
        return key.Length >= 12 ? key[..4] + "…#" + hash : "#" + hash;
    }
}
