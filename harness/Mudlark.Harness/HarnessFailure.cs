namespace Mudlark.Harness;

/// <summary>A harness run that did not go as its caller required; a test that meets one fails with its message.</summary>
public sealed class HarnessFailure(string message) : Exception(message);
