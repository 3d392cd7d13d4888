namespace Engine.Settings;

/// <summary>Persistent key to integer values; a missing key reads 0.</summary>
public interface ISettingsStore
{
    public bool HasKey(string key);

    public int GetInt(string key);

    public void SetInt(string key, int value);

    public void Save();
}
