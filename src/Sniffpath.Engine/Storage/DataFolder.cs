namespace Sniffpath.Engine.Storage;

/// <summary>The folder for the store and the log: the platform's per-user application data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sniffpath";

    /// <summary>
    /// XDG_DATA_HOME/sniffpath (else ~/.local/share/sniffpath) on Linux, Application Support on macOS,
    /// %LOCALAPPDATA% on Windows: what the framework reports as the local application data folder.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, AppFolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(local, AppFolderName);
    }
}
