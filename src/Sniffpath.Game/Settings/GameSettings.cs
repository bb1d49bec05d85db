using Sniffpath.Engine;
using Sniffpath.Engine.Audio;

namespace Sniffpath.Game.Settings;

/// <summary>
/// The settings of one world: read once from the store when first asked for, written back under
/// "settings" whenever something changes. The registry, the settings panel and the desktop host
/// all hold the same record through <see cref="Of"/>. Main thread only.
/// </summary>
public sealed class GameSettings
{
    private readonly World world;

    private GameSettings(World world, StoredSettings record)
    {
        this.world = world;
        Record = record;
    }

    public StoredSettings Record { get; }

    public Preference Preference => Record.Preference;

    /// <summary>Raised after a change was stored.</summary>
    public event Action? Changed;

    /// <summary>The world's settings, read from its store the first time.</summary>
    public static GameSettings Of(World world)
    {
        if (world.GetService<GameSettings>() is { } known) return known;
        var settings = new GameSettings(world, Load(world));
        world.SetService(settings);
        return settings;
    }

    private static StoredSettings Load(World world)
    {
        var store = world.Store;
        if (store?.GetString(StoredSettings.Key) is not { } text) return new StoredSettings();
        var record = StoredSettings.Read(text, world.Log, store.Folder, out var repaired, store.OriginalKeptIn(StoredSettings.Key));
        // The original is kept aside by the reader; storing the repaired record keeps the same line from coming back every start.
        if (repaired) store.SetString(StoredSettings.Key, record.ToJson());
        return record;
    }

    /// <summary>Stores the record as it is now, then tells the listeners.</summary>
    public void Save()
    {
        world.Store?.SetString(StoredSettings.Key, Record.ToJson());
        Changed?.Invoke();
    }

    /// <summary>
    /// Puts the remembered audio toggles into force on <paramref name="mixer"/>: a group switched off
    /// is written -80 as the settings panel writes it; a group left on is not touched, so the mixer
    /// keeps its asset's value (0) as on a first run.
    /// </summary>
    public void ApplyTo(AudioMixer? mixer)
    {
        if (mixer is null) return;
        if (!Preference.music) mixer.SetFloat("Music", SettingButton.VolumeOff);
        if (!Preference.sounds) mixer.SetFloat("Sound", SettingButton.VolumeOff);
    }
}
