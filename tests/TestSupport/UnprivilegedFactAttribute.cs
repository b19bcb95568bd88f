using Xunit;

namespace Mudlark.TestSupport;

/// <summary>
/// A test of Unix file permissions; skipped with a reason on Windows and for root, whom a read-only file
/// or folder does not stop.
/// </summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file permissions only.";
        else if (Environment.IsPrivilegedProcess) Skip = "Runs as root: file permissions do not stop it, so the permission case cannot be shown.";
    }
}
