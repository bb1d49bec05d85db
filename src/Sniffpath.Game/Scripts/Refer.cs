using System.Collections;
using System.Text.Json;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Storage;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game;

/// <summary>The player's save record, stored as compact JSON under "data" with its fields as keys, in this order.</summary>
public class DataSaved
{
    public int currentLevel;
    public int unlockedLevels;
    public int currentCoin;
    public int dogSelectedId;
    public List<int> currentDogUnlockId;

    public DataSaved()
    {
        currentLevel = 0;
        unlockedLevels = 0;
        currentCoin = 0;
        currentDogUnlockId = new List<int>();
        currentDogUnlockId.Add(0);
        dogSelectedId = 0;
    }
}

/// <summary>
/// The player's settings: the three toggles of the settings button (all on at first), and two
/// reading aids, reduced motion and large text (off at first). Remembered between runs under the
/// store key "settings" (see <see cref="GameSettings"/>), never in the save record.
/// </summary>
public class Preference
{
    public bool music = true;
    public bool vibration = true;
    public bool sounds = true;
    public bool reducedMotion;
    public bool largeText;
}

/// <summary>
/// The registry: owns the save record and the settings, keeps the content several scenes share
/// (effect templates, the level list, the click sound, the mixer) and outlives every scene load.
/// The record is loaded once per run, 0.1 s after the registry's start.
/// </summary>
public class Refer : Component
{
    public const string DataKey = "data";

    internal static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    public Action<DataSaved>? OnDataUpdated;
    public DataSaved currentData = new();
    /// <summary>The Refer of the current world (see <see cref="World.Current"/>).</summary>
    public static Refer? instance
    {
        get => World.CurrentSingle<Refer>();
        set => World.SetCurrentSingle(value);
    }
    public SceneObject? eatCakeEffect;
    public SceneObject? destroyObjectEffect;
    public SceneObject? unlockEffect;
    public SceneObject[] levels = [];
    public AudioClip? clickButtonSound;
    /// <summary>Answers a press on something locked (a level not yet reached).</summary>
    public AudioClip? lockedSound;
    public Preference currentSettings = new();
    public AudioMixer? audioMixer;
    private AudioSource? source;
    private bool loaded;

    /// <summary>The best stars per level, stored under "stars" beside the save record and loaded with it.</summary>
    [NotSerialized] public StarsRecord stars = new();

    /// <summary>False for replays (the play command, the level gates): stars then only count in memory.</summary>
    [NotSerialized] public bool storeStars = true;

    /// <summary>True when the current world has a registry that is still alive.</summary>
    public static bool IsLive => instance is { IsAlive: true };

    protected override void OnCreate()
    {
        if (!IsLive)
        {
            instance = this;
            source = GetComponent<AudioSource>();
            OnDataUpdated += onDataUpdated;
            World.KeepAcrossSceneLoads(SceneObject);
            World.Time.TargetFrameRate = 60;
            // The remembered settings are in force from the first frame, the muted groups included.
            var settings = GameSettings.Of(World);
            currentSettings = settings.Preference;
            settings.ApplyTo(audioMixer);
        }
        else if (!ReferenceEquals(instance, this))
        {
            World.Destroy(SceneObject);
        }
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(instance, this)) return;
        StartRoutine(LoadAfterStart());
    }

    private IEnumerator LoadAfterStart()
    {
        yield return Wait.Seconds(0.1f);
        // The record is loaded once a run; a caller that needed it earlier (opening a chosen level) already did.
        if (!loaded) GetData();
    }

    protected override void OnDestroyed()
    {
        OnDataUpdated -= onDataUpdated;
    }

    /// <summary>Loads the record from the store (or makes and stores a new one), tells the listeners and returns it.</summary>
    public DataSaved GetData()
    {
        loaded = true;
        var store = World.Store;
        if (store is not null && store.HasKey(DataKey))
        {
            currentData = SaveRecordReader.Read(store.GetString(DataKey)!, World.Log, store.Folder, out var repaired, store.OriginalKeptIn(DataKey));
            // The original text is kept aside by the reader; storing the repaired record stops the same
            // repair (and its error line) from coming back at every start.
            if (repaired) SaveData(currentData);
        }
        else
        {
            currentData = new DataSaved();
            SaveData(currentData);
        }
        LoadStars();
        OnDataUpdated?.Invoke(currentData);
        return currentData;
    }

    /// <summary>Stores the current record under "data", then tells the listeners.</summary>
    public void SaveData()
    {
        SaveData(currentData);
        OnDataUpdated?.Invoke(currentData);
    }

    /// <summary>Stores <paramref name="data"/> under "data"; the current record and the listeners are left alone.</summary>
    public void SaveData(DataSaved data)
    {
        var text = JsonSerializer.Serialize(data, RecordJson);
        if (World.Store is { } store) store.SetString(DataKey, text);
        else World.Log.Error("No store is open: the save record was not written.");
    }

    public void PlayLockedSound()
    {
        source?.PlayOneShot(lockedSound);
    }

    /// <summary>Reads the "stars" record on its own: a broken one is kept aside and repaired and never touches "data".</summary>
    private void LoadStars()
    {
        var store = World.Store;
        if (store?.GetString(StarsRecord.Key) is not { } text)
        {
            stars = new StarsRecord();
            return;
        }
        stars = StarsRecord.Read(text, World.Log, store.Folder, out var repaired, store.OriginalKeptIn(StarsRecord.Key));
        if (repaired) store.SetString(StarsRecord.Key, stars.ToJson());
    }

    /// <summary>
    /// Raises the best of a level to <paramref name="earned"/> stars and stores the record at once
    /// when it rose, so stars won are kept even if the player never goes on. Never lowers a best.
    /// </summary>
    public void RecordStars(string levelName, int earned)
    {
        if (!stars.Raise(levelName, earned) || !storeStars) return;
        if (World.Store is { } store) store.SetString(StarsRecord.Key, stars.ToJson());
        else World.Log.Error("No store is open: the stars record was not written.");
    }

    public void PlayClickSound()
    {
        source?.PlayOneShot(clickButtonSound);
    }

    public void onDataUpdated(DataSaved data)
    {
    }
}

/// <summary>
/// Reads stored save text defensively. Text that does not parse, keys that are missing or hold
/// the wrong kind of value, and values that would break the game later are replaced by safe
/// ones; whenever anything had to be replaced, the original text is first kept in a file of its
/// own in the data folder and the repair is logged, so no progress is lost silently. A number
/// is read by its value, however it is written (<c>2</c>, <c>2.0</c>, <c>2.5e2</c>): only what
/// truly cannot be read is repaired.
/// </summary>
internal static class SaveRecordReader
{
    public static DataSaved Read(string text, Logger log, string? folder) => Read(text, log, folder, out _);

    /// <param name="originalKeptIn">
    /// Where the store already keeps the original bytes of <paramref name="text"/>, when the text
    /// could only be read with substitutions; the repair then points there instead of keeping the
    /// substituted text as if it were the original.
    /// </param>
    public static DataSaved Read(string text, Logger log, string? folder, out bool repaired, string? originalKeptIn = null)
    {
        repaired = true;
        var record = new DataSaved();
        var problems = new List<string>();
        if (!StoredJson.TryParse(text, out var root, out var error, out var brokenEscapes))
        {
            StoredOriginal.Keep(Refer.DataKey, text, folder, originalKeptIn, log, $"the stored save record could not be parsed ({error})");
            return record;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            StoredOriginal.Keep(Refer.DataKey, text, folder, originalKeptIn, log, "the stored save record is not a JSON object");
            return record;
        }
        if (brokenEscapes > 0) problems.Add($"it holds {brokenEscapes} \\u escape(s) of half a character");

        record.currentLevel = ReadInt(root, nameof(DataSaved.currentLevel), 0, problems);
        record.unlockedLevels = ReadInt(root, nameof(DataSaved.unlockedLevels), 0, problems);
        record.currentCoin = ReadInt(root, nameof(DataSaved.currentCoin), 0, problems);
        record.dogSelectedId = ReadInt(root, nameof(DataSaved.dogSelectedId), 0, problems);
        record.currentDogUnlockId = ReadIds(root, problems);

        if (record.currentLevel < 0) { problems.Add($"currentLevel {record.currentLevel} is negative"); record.currentLevel = 0; }
        if (record.unlockedLevels < 0) { problems.Add($"unlockedLevels {record.unlockedLevels} is negative"); record.unlockedLevels = 0; }
        if (record.currentCoin < 0) { problems.Add($"currentCoin {record.currentCoin} is negative"); record.currentCoin = 0; }
        if (record.currentDogUnlockId.Count == 0) { problems.Add("no dog is owned"); record.currentDogUnlockId.Add(0); }
        if (record.currentDogUnlockId.Any(id => id < 0))
        {
            problems.Add("an owned dog id is negative");
            record.currentDogUnlockId.RemoveAll(id => id < 0);
            if (record.currentDogUnlockId.Count == 0) record.currentDogUnlockId.Add(0);
        }
        if (!record.currentDogUnlockId.Contains(record.dogSelectedId))
        {
            problems.Add($"the chosen dog {record.dogSelectedId} is not owned");
            record.dogSelectedId = record.currentDogUnlockId[0];
        }

        repaired = problems.Count > 0;
        if (repaired) StoredOriginal.Keep(Refer.DataKey, text, folder, originalKeptIn, log, "the stored save record was repaired: " + string.Join("; ", problems));
        return record;
    }

    private static int ReadInt(JsonElement root, string key, int fallback, List<string> problems)
    {
        if (!root.TryGetProperty(key, out var v)) { problems.Add($"{key} is missing"); return fallback; }
        if (StoredJson.TryGetWholeNumber(v, out var i, out var outOfRange))
        {
            // A whole number past what the game counts keeps as much as it can.
            if (outOfRange) problems.Add($"{key} {v.GetRawText()} is out of range");
            return i;
        }
        problems.Add($"{key} is not a whole number");
        return fallback;
    }

    private static List<int> ReadIds(JsonElement root, List<string> problems)
    {
        const string key = nameof(DataSaved.currentDogUnlockId);
        var ids = new List<int>();
        if (!root.TryGetProperty(key, out var v)) { problems.Add($"{key} is missing"); ids.Add(0); return ids; }
        if (v.ValueKind != JsonValueKind.Array) { problems.Add($"{key} is not a list"); ids.Add(0); return ids; }
        foreach (var e in v.EnumerateArray())
        {
            if (StoredJson.TryGetWholeNumber(e, out var id, out var outOfRange) && !outOfRange) ids.Add(id);
            else problems.Add($"{key} holds {e.GetRawText()}, not a dog id");
        }
        return ids;
    }
}
