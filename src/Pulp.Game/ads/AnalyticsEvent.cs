namespace Pulp.Game.Ads;

/// <summary>A named analytics event with one predefined text and custom key/value pairs.</summary>
public sealed class AnalyticsEvent
{
    private readonly List<KeyValuePair<string, string>> _custom = new();

    public AnalyticsEvent(string name) => Name = name;

    public string Name { get; }

    public string? PredefinedText { get; private set; }

    public IReadOnlyList<KeyValuePair<string, string>> CustomPairs => _custom;

    public void SetPredefinedText(string text) => PredefinedText = text;

    public void AddCustomPair(string key, string value) => _custom.Add(new KeyValuePair<string, string>(key, value));
}
