namespace Dapplewick.Game.Kit;

/// <summary>The revenue record of one ad shown, as the ad front end hands it to the kit's session record.</summary>
public sealed class AdData
{
    /// <summary>What the ad earned, in US dollars.</summary>
    public float revenue;
    public string country_code = "";
    public string network_name = "";
    public string ad_unit_id = "";
    public string network_placement = "";
    public string placement = "";
    public string creative_id = "";
}

/// <summary>The kit's record of one run of the game: when it began, the levels played and every rewarded video's revenue.</summary>
public sealed class SessionRecord
{
    public string session_id = Guid.NewGuid().ToString("N");
    public DateTime start_time = DateTime.UtcNow;
    public int games_started;
    public int games_finished;
    public readonly List<AdData> ads_rewarded = new();
}
