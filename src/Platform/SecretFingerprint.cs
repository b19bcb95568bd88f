using System.Security.Cryptography;
using System.Text;

namespace Mudlark.Platform;

/// <summary>
/// A short, one-way mark of a secret for log lines: enough to tell two keys apart, never enough to recover one.
/// </summary>
public static class SecretFingerprint
{
    public static string Of(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(none)";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        return "sha256:" + Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }
}
