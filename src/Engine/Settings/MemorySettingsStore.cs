/*
 * Keeps settings in a dictionary that lives only as long as the instance, with Save taking a
 * snapshot instead of writing a file.
 */
namespace Engine.Settings;

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public MemorySettingsStore(IReadOnlyDictionary<string, int>? initial = null)
    {
        if (initial is not null)
        {
            // Copied pair by pair, so later SetInt calls leave the caller's dictionary unchanged.
            foreach (var pair in initial)
            {
                _values[pair.Key] = pair.Value;
            }
        }
    }

    public int SaveCount { get; private set; }

    /// <summary>The values as of the last <see cref="Save"/>, so tests can tell saved from merely set.</summary>
    public IReadOnlyDictionary<string, int> Saved { get; private set; } = new Dictionary<string, int>();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value) => _values[key] = value;

    public void Save()
    {
        SaveCount++;
        // A fresh copy, so a SetInt after Save does not show in Saved.
        Saved = new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }
}
