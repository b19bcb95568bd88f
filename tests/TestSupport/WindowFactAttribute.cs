using Xunit;

namespace Mudlark.TestSupport;

/// <summary>A test that opens a window; skipped with a reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.Available) Skip = DisplayCheck.SkipReason;
    }
}
