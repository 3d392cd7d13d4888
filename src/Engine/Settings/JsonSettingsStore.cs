using System.Globalization;
using System.Text.Json;
using Os;

namespace Engine.Settings;

/// <summary>
/// Key to integer settings in a small JSON object file. Saves replace the file whole (<see cref="AtomicFile"/>), so
/// a crash mid-save never leaves a half-written file and instances sharing the file never tear it; a symbolic link
/// keeps pointing at it. A damaged file is moved aside, never deleted. A device in its place (/dev/null) means "keep
/// nothing": nothing is read or written and the values last for the run. Given the keys an application keeps, the
/// others found in the file are dropped at the next save, so the file stays a few bytes whatever it held.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    /// <summary>No settings file is anywhere near this; anything larger (or a device such as /dev/zero) is not read.</summary>
    public const int MaxBytes = BoundedFile.Megabyte;

    private bool _saveFailureReported;
    // Set for a file too large to be ours: it is left as it is, and the values last for the run.
    private bool _leaveFileAlone;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly HashSet<string>? _keys;

    /// <param name="keys">the keys the application keeps; null keeps every key the file holds</param>
    public JsonSettingsStore(string path, ILog log, IReadOnlyCollection<string>? keys = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _keys = keys is null ? null : new HashSet<string>(keys, StringComparer.Ordinal);
        Load();
    }

    /// <summary>The line that says a device stands for the settings file, so none is kept.</summary>
    public const string KeptNowhere = "Settings are kept nowhere: ";

    public string Path { get; }

    /// <summary>Where a damaged file was moved to, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>Writes every value; on failure logs one warning and keeps the values in memory.</summary>
    public bool Save()
    {
        if (_leaveFileAlone)
        {
            return false;
        }

        try
        {
            AtomicFile.Write(Path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                foreach (var pair in _values)
                {
                    writer.WriteNumber(pair.Key, pair.Value);
                }

                writer.WriteEndObject();
            });
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Every approval saves again; the user needs to hear about an unwritable file once, not on each save.
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                _log.Warning("Could not save settings to {0}: {1} The values are kept for this run only.", Path, ex.Message);
            }

            return false;
        }
    }

    void ISettingsStore.Save() => Save();

    private void Load()
    {
        switch (PathKinds.Of(Path))
        {
            case PathKind.Missing:
                return;
            case PathKind.Device:
                _leaveFileAlone = true;
                _log.Info(KeptNowhere + "{0} is a device, so nothing is read or written and the settings last for this run only.", Path);
                return;
            case PathKind.Regular:
                break;
            case var kind:
                _leaveFileAlone = true;
                _log.Warning("The settings file {0} is {1}, not a regular file; it is left as it is and the settings last for this run only.",
                    Path, PathKinds.Describe(kind));
                return;
        }

        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(Path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Could not read settings from {0}: {1} Starting with empty settings.", Path, ex.Message);
            return;
        }

        if (bytes is null)
        {
            _leaveFileAlone = true;
            _log.Warning("The settings file {0} is larger than {1}, so it is not a settings file; it is left as it is and the settings last for this run only.",
                Path, BoundedFile.Describe(MaxBytes));
            return;
        }

        if (!TryParse(bytes, _values))
        {
            _values.Clear();
            SetAside();
            return;
        }

        var unknown = _keys is null ? 0 : _values.Keys.Count(k => !_keys.Contains(k));
        if (unknown > 0)
        {
            foreach (var key in _values.Keys.Where(k => !_keys!.Contains(k)).ToList())
            {
                _values.Remove(key);
            }

            _log.Info("The settings file {0} holds {1} keys this app does not keep; they are dropped at the next save.", Path, unknown);
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is still the same settings.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.Length == 0)
        {
            return true;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var v))
                {
                    return false;
                }

                into[property.Name] = v;
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void SetAside()
    {
        // The damaged file itself is moved, not a symbolic link to it, so the link finds the next save.
        var damaged = AtomicFile.TargetOf(Path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = damaged + ".damaged-" + stamp;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = damaged + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(damaged, aside);
            SetAsidePath = aside;
            _log.Warning("The settings file {0} was damaged; it was moved to {1} and the settings start empty.", Path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The settings file {0} was damaged and could not be moved aside ({1}); the settings start empty.", Path, ex.Message);
        }
    }
}
