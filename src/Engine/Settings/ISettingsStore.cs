namespace Engine;

/// <summary>Persistent key to integer values; a missing key reads 0.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key);

    void SetInt(string key, int value);

    void Save();
}
