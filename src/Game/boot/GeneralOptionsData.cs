using Vesk.Game;

// The general configuration, read from content/Resources/qfGeneralConfigs.json. Keys match these field names
// in any letter case; a missing key keeps the default written here.
public class GeneralOptionsData
{
    /// <summary>Editor tooling only: start from <see cref="sceneToBoot"/> whatever scene is open.</summary>
    public bool autoRunGivenScene = true;

    /// <summary>Editor tooling only: the scene run first.</summary>
    public string sceneToBoot = SceneNames.BOOT;

    /// <summary>Loaded by the boot after its delay.</summary>
    public string sceneAfterBoot = SceneNames.GAME;

    public bool debugMode = true;

    /// <summary>The backend title identifier.</summary>
    public string backendID = "";

    /// <summary>The studio's server (http or https); empty keeps accounts and data in the built-in backend.db.</summary>
    public string backendUrl = "";

    public MonetizationConfig? monetizationAndroid;

    /// <summary>Where the analytics worker posts batches of events (http or https); empty keeps them in analytics.db only.</summary>
    public string analyticsCollectorUrl = "";

    /// <summary>Optional bearer token sent to the collector with every batch; never logged. Empty sends none.</summary>
    public string analyticsCollectorToken = "";

    /// <summary>The community chat's invitation link (http or https), opened from the main screen.</summary>
    public string communityLink = "";

    /// <summary>Kept for the file's sake; nothing reads it while playing.</summary>
    public MonetizationConfig? monetizationIOS;
}

/// <summary>The ad network's unit identifiers of the three ad formats.</summary>
public class MonetizationConfig
{
    public string INTERSTITIAL_UNIT_ID = "";
    public string BANNER_UNIT_ID = "";
    public string REWARDED_UNIT_ID = "";
}
