using Dapplewick.Game.Common;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's A/B tests: the name of the sample this player was put in (for example "b2"), empty when none. The
/// publisher's back end assigns it; it is kept in the preferences under "abTestSample" so it lasts across launches.
/// Reached as <c>TamskManager.Instance.abTestingManager</c>.
/// </summary>
public sealed class ABTestingManager : BaseManager
{
    /// <summary>The preference holding the player's sample name.</summary>
    public const string SampleKey = "abTestSample";

    private string? _sample;

    protected override void Register(TamskManager kit) => kit.abTestingManager = this;

    /// <summary>The player's sample name; empty when the player is in no sample.</summary>
    public string GetSampleName() => _sample ??= World.TryService<Session>()?.Prefs.GetString(SampleKey) ?? "";

    /// <summary>Puts the player in sample <paramref name="name"/> (empty: in none) and stores it.</summary>
    public void SetSampleName(string name)
    {
        _sample = name?.Trim() ?? "";
        if (World.TryService<Session>()?.Prefs is not { } prefs) return;
        if (_sample.Length == 0) prefs.DeleteKey(SampleKey);
        else prefs.SetString(SampleKey, _sample);
        prefs.Flush();
    }
}
