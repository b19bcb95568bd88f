namespace Mudlark.Platform.Attribution;

/// <summary>One Adjust event on its way: its event token and its callback values, in the order they were added.</summary>
public sealed class TrackedEvent(string token)
{
    private readonly List<KeyValuePair<string, string>> _values = new();

    public string Token { get; } = token;

    public IReadOnlyList<KeyValuePair<string, string>> CallbackValues => _values;

    public void AddCallbackValue(string key, string value) => _values.Add(new(key, value));
}
