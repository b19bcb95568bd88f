using Xunit;

namespace Mudlark.TestSupport;

/// <summary>A theory that opens a window; skipped with a reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.Available) Skip = DisplayCheck.SkipReason;
    }
}
