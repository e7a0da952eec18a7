namespace Dapplewick.Game.Services;

/// <summary>The publisher kit's log categories, as bits of <see cref="PublisherSettings.ActiveLogs"/>.</summary>
[Flags]
public enum KitLog
{
    None = 0,
    /// <summary>The kit's own bookkeeping.</summary>
    Kit = 1,
    /// <summary>The ad front end.</summary>
    Ads = 2,
    /// <summary>The ad mediation SDK's own verbose log.</summary>
    Mediation = 4,
    /// <summary>Analytics events as they are recorded.</summary>
    Analytics = 8,
}
