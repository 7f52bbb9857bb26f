using Quillfern.Framework.Core;
using Vesk.Engine.Json;
using Vesk.Engine.Resources;

namespace Qf.Managers;

/// <summary>
/// Holds the general configuration, read from the text resource "qfGeneralConfigs" on the first
/// <see cref="Config"/> read. A missing or malformed file makes that read throw (naming the file and, for bad
/// JSON, the line and byte); the next read tries again. Sits on the boot object, so it lives for the process.
/// </summary>
public sealed class QfConfigs : QfMonoSingleton<QfConfigs>
{
    public const string ResourceName = "qfGeneralConfigs";

    /// <summary>Where the shipped file lives, as named in messages.</summary>
    public const string FileLocation = "content/Resources/qfGeneralConfigs.json";

    private GeneralOptionsData? config;

    public GeneralOptionsData Config
    {
        get
        {
            if (config == null) LoadConfig();
            return config!;
        }
    }

    /// <summary>Where editor tooling writes generated files; nothing calls it while playing.</summary>
    public static string generatedPath() => Path.Combine(Vesk.Engine.Platform.InstallFolder.Root, "content").Replace('\\', '/') + "/0Quillfern/generated";

    public static string configFilePath() => generatedPath() + "/Resources/qfGeneralConfigs.json";

    private void LoadConfig()
    {
        var asset = Engine.Resources.Load<TextAsset>(ResourceName);
        if (asset == null && Engine.Resources.Contains(ResourceName))
            throw new IOException($"{FileLocation}: the general configuration file is there but cannot be read (the log says why)");
        if (asset == null)
            throw new FileNotFoundException($"{FileLocation}: the general configuration file is missing", FileLocation);
        config = Json.Read<GeneralOptionsData>(asset.Text, FileLocation, caseInsensitive: true);
    }
}
