using Quillfern.Framework.Numeric;

// Lifetime counters about the player, stored as JSON under "accStats" and mirrored to the backend.
public class AccountStats
{
    public string apkVersion = "";
    public int times_logged_in;
    public int games_started;
    public int victories;
    public int defeats;
    public int stage;
    public int rank;
    public BigDouble maxGoldReached = BigDouble.Zero;
    public BigDouble maxWeaponShards = BigDouble.Zero;
    public int ads_interstitial;
    public int ads_revive;
    public int ads_gold_boost;
}
