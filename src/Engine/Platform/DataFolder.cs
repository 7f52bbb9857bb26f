namespace Vesk.Engine.Platform;

/// <summary>Where the game keeps its save, device identifier and backups.</summary>
public static class DataFolder
{
    public const string Option = "--data-dir";
    public const string EnvironmentVariable = "VESK_DATA_DIR";
    private const string AppFolder = "vesk";

    /// <summary>
    /// <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>), else <c>VESK_DATA_DIR</c>, else the OS convention;
    /// created if missing. Throws <see cref="ArgumentException"/> for an option without a folder and
    /// <see cref="IOException"/> when the folder cannot be made.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        // Conventional may return a relative path, for instance from a relative HOME, so the
        // result is made absolute here before use.
        var path = Path.GetFullPath(Choose(args, environment ?? Environment.GetEnvironmentVariable, HostOsInfo.Current));
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot use the data folder {path}: {ex.Message}", ex);
        }
        return path;
    }

    internal static string Choose(IReadOnlyList<string> args, Func<string, string?> environment, HostOs os)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? chosen = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == Option)
            {
                // A following argument that starts with "--" counts as a missing folder, so
                // "--data-dir --other" throws instead of swallowing the next option. The "=" form
                // has no such check.
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{Option} needs a folder: {Option} DIR", nameof(args));
                // Stepping i past the value keeps it from being read as an option. The scan goes
                // on, so the last folder given wins.
                chosen = args[++i];
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                chosen = arg[(Option.Length + 1)..];
                if (chosen.Length == 0) throw new ArgumentException($"{Option} needs a folder: {Option}=DIR", nameof(args));
            }
        }
        if (chosen != null) return Path.GetFullPath(chosen);

        // Reached only without a command line folder; a blank variable counts as unset.
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        return Conventional(environment, os);
    }

    private static string Conventional(Func<string, string?> environment, HostOs os)
    {
        switch (os)
        {
            case HostOs.Windows:
                var appData = environment("APPDATA");
                // The fallback asks the system itself, not the environment delegate.
                if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, AppFolder);
            case HostOs.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", AppFolder);
            default:
                // The base-directory convention ignores a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
                return Path.Combine(Home(environment), ".local", "share", AppFolder);
        }
    }

    // HOME when it is an absolute path, else the account's home from the system (even when that folder is
    // missing: it is made, or the start is refused). Never a relative folder: the save would land wherever
    // the game happened to be started.
    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return home;
        var account = AccountHome();
        if (!string.IsNullOrEmpty(account) && Path.IsPathRooted(account)) return account;
        throw new IOException($"There is no home folder to keep the save in (HOME is {(string.IsNullOrEmpty(home) ? "not set" : $"\"{home}\", not an absolute path")} "
            + $"and the account has none). Start the game with {Option} DIR or set {EnvironmentVariable}.");
    }

    // The runtime's answer reads HOME first; the account database does not.
    private static string? AccountHome()
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                string uid = geteuid().ToString(System.Globalization.CultureInfo.InvariantCulture);
                foreach (var line in File.ReadLines("/etc/passwd"))
                {
                    var fields = line.Split(':');
                    if (fields.Length >= 6 && fields[2] == uid && Path.IsPathRooted(fields[5])) return fields[5];
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
