using System.Globalization;
using System.Text;
using Engine;
using QzKit;

namespace Vorn;

/// <summary>
/// Writes one save file for every registered <see cref="ISaveable"/>, a section each, scrambled, and
/// hands each owner its section back on the next run. The file is replaced atomically with the previous
/// one kept as a backup, so a crash mid-write never costs the player's progress. A file that is missing
/// or cannot be read gives way to the backup when that one reads; an unreadable one is moved aside,
/// never overwritten, and only when neither reads do the owners start from their defaults. A failed
/// write is reported to <see cref="SaveFailures"/>, which tells the player.
/// </summary>
public sealed class SaveManager : SingletonComponent<SaveManager>, ISaveStore
{
    /// <summary>The file name in the persistent data directory.</summary>
    public const string SaveFileName = "save.txt";

    // Below 0x400 so every code unit keeps its surrogate class: scrambled text stays valid UTF-16 and
    // survives the UTF-8 round trip through the file.
    internal const int SCRAMBLE_KEY = 0x2E7;

    private readonly List<ISaveable> saveables = new();
    private JSONNode? saveFileContent;
    // Set when a save file could be neither read nor moved aside: this run then never writes over it.
    private bool keepUnreadableFile;

    /// <summary>The full path of the save file.</summary>
    public static string SaveFilePath => Application.PersistentDataPath + "/" + SaveFileName;

    /// <summary>Where the previous save file is kept.</summary>
    public static string BackupFilePath => SaveFilePath + ".bak";

    protected override void Awake()
    {
        if (SetInstance()) SaveStore.Set(this);
        Log.Info("Save file path: " + SaveFilePath);
    }

    protected override void Start()
    {
        RemoveTemporaryFilesOfEndedRuns();
        // A save file that is a directory can never be written: the player hears it now, not after a session.
        if (!Directory.Exists(SaveFilePath)) return;
        var reason = SaveFilePath + " is a directory, not a file";
        Log.Error("[SaveManager] Start | " + reason + "; progress cannot be saved");
        ReportFailure(reason);
    }

    /// <summary>Adds an owner of a section; sections are written in registration order.</summary>
    public void Register(ISaveable saveable)
    {
        if (!saveables.Contains(saveable)) saveables.Add(saveable);
    }

    /// <summary>The saved section of this owner, or null.</summary>
    public JSONNode? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>The saved section with this id, or null when there is none or no file could be read.</summary>
    public JSONNode? LoadSave(string saveId)
    {
        saveFileContent ??= ReadSaveFile();
        if (saveFileContent is null) return null;
        var section = saveFileContent[saveId];
        return section.Exists ? section : null;
    }

    /// <summary>Writes every registered section to the save file.</summary>
    public void Save()
    {
        var content = new OrderedDictionary<string, object>();
        foreach (var s in saveables)
        {
            try
            {
                content[s.SaveId] = s.Save();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[SaveManager] Save | section " + s.SaveId);
            }
        }
        if (keepUnreadableFile)
        {
            Log.Error("[SaveManager] Save | " + SaveFilePath + " could not be read nor moved aside; not writing over it");
            ReportFailure(SaveFilePath + " could not be read nor moved aside");
            return;
        }
        var text = Utilities.EncryptDecrypt(Utilities.ConvertToJsonString(content), SCRAMBLE_KEY);
        if (WriteAtomically(SaveFilePath, text) is { } failure) ReportFailure(failure);
    }

    private static void ReportFailure(string reason)
    {
        if (World.HasCurrent) World.Current.Services.SaveFailures.Report(reason);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        // Destruction of the manager is the end of the app, unless the quit hook already wrote the file.
        if (!Application.IsQuitting) Save();
        SaveStore.Clear(this);
        base.OnDestroy();
    }

    private JSONNode? ReadSaveFile()
    {
        var path = SaveFilePath;
        var main = TryRead(path, out var reason);
        if (main is not null) return main;

        string? aside = null;
        if (reason is not null)
        {
            // Kept aside, never written over: what the player lost may still be recovered from it.
            aside = MoveAside(path);
            keepUnreadableFile = aside is null;
        }
        var backup = TryRead(BackupFilePath, out var backupReason);
        var kept = reason is null ? "" : " (" + reason + "; kept as " + (aside ?? path) + ")";
        if (backup is not null)
        {
            Log.Warning("[SaveManager] LoadSave | the save file " + (reason is null ? "is missing" : "cannot be read" + kept) + "; progress is read from the backup " + BackupFilePath);
            return backup;
        }
        if (reason is not null)
            Log.Error("[SaveManager] LoadSave | the save file cannot be read" + kept + (backupReason is null ? "" : " and neither can its backup (" + backupReason + ")") + ", starting from defaults");
        else if (backupReason is not null)
            Log.Error("[SaveManager] LoadSave | there is no save file and its backup cannot be read (" + backupReason + "), starting from defaults");
        return null;
    }

    /// <summary>The save file at <paramref name="path"/> as its JSON object; null with a reason when it is there but unreadable, null without one when it is missing.</summary>
    private static JSONNode? TryRead(string path, out string? reason)
    {
        reason = null;
        if (!File.Exists(path)) return null;
        try
        {
            var text = Utilities.EncryptDecrypt(File.ReadAllText(path, Encoding.UTF8), SCRAMBLE_KEY);
            if (JSONNode.TryParse(text, out var root, out var error) && root.IsObject) return root;
            reason = root.Exists && !root.IsObject ? "it is not a JSON object" : error;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
        }
        return null;
    }

    private static string? MoveAside(string path)
    {
        var stamp = Utilities.TimeProvider.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[SaveManager] LoadSave | cannot move the unreadable save file aside: " + ex.Message);
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one; null when it worked, else why not.</summary>
    private static string? WriteAtomically(string path, string text)
    {
        // Named per process: two programs writing one directory never share a half-written file.
        var temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(true);
            }
            if (File.Exists(path)) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
            else File.Move(temp, path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[SaveManager] Save | cannot write " + path + ": " + ex.Message);
            TryDelete(temp);
            return ex.Message;
        }
    }

    // A run killed mid-write leaves its temporary file behind; one whose process is gone is nobody's any more.
    private static void RemoveTemporaryFilesOfEndedRuns()
    {
        var dir = Path.GetDirectoryName(SaveFilePath)!;
        string[] leftovers;
        try
        {
            if (!Directory.Exists(dir)) return;
            leftovers = Directory.GetFiles(dir, SaveFileName + ".*.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in leftovers)
        {
            var pid = Path.GetFileName(file)[(SaveFileName.Length + 1)..^4];
            if (!int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || IsRunning(id)) continue;
            TryDelete(file);
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SaveManager] Save | cannot remove " + path + ": " + ex.Message);
        }
    }
}
