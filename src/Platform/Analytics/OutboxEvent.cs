using System.Text.Json.Nodes;

namespace Mudlark.Platform.Analytics;

/// <summary>One event as it sits in the outbox.</summary>
public sealed record OutboxEvent(string Event, IReadOnlyDictionary<string, JsonNode?> Parameters, DateTime UtcTime);
