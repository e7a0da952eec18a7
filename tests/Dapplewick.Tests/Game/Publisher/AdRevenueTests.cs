/*
 * Drives a whole kit through its ad-revenue handler and its stored values, then checks the logged
 * events, the sums in memory and the store on disk. Started brings a kit up, Pay feeds it payments
 * written as a short script, and Map turns the waiting sums into one comparable string. Tests
 * about stored values each use a temporary folder of their own: starting a second kit on the same
 * folder stands for a restart. A store file prepared by a test has to be written before Started,
 * because the kit reads it while starting.
 */
using System.Globalization;
using System.Text.Json;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Tests.Game.Kit;

namespace Dapplewick.Tests.Game.Publisher;

/// <summary>How ad revenue reaches the analytics log: small revenues are summed per format, network and country until they are worth reporting.</summary>
[Collection(GameCollection.Name)]
public class AdRevenueTests
{
    private const string Unit = "f89d11da3e8a9bd9";

    /// <summary>
    /// Format and unit stay fixed, so the sums made here differ only by network and by the country,
    /// which is not part of the ad info but set on the SDK.
    /// </summary>
    private static AdInfo Ad(double revenue, string network) =>
        new(Unit, DesktopAdMediation.AdFormat, network, "desk-1", "", "cr-1", revenue);

    /// <summary>Pays each "revenue network country" of <paramref name="script"/> (separated by ';') through the revenue handler.</summary>
    private static void Pay(KitHarness kit, string script)
    {
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Exactly one space must separate the fields. The country is set before the handler
            // runs because it ends up in the key: "0.00004 Pinwheel US" is summed under
            // REWARDEDPinwheelUS.
            var parts = step.Split(' ');
            kit.Sdk.CountryCode = parts[2];
            kit.Ads.OnAdRevenuePaidEventFirebase(Unit, Ad(double.Parse(parts[0], CultureInfo.InvariantCulture), parts[1]));
        }
    }

    /// <summary>
    /// Returns only once the SDK configuration is there. The caller disposes the kit.
    /// </summary>
    private static KitHarness Started(string? dataDir = null)
    {
        var kit = new KitHarness(dataDir: dataDir);
        kit.Until(() => kit.Ads.SdkConfiguration != null, what: "the ad SDK");
        return kit;
    }

    /// <summary>
    /// Ordinal sorting makes the text independent of the map's own order, and five decimals hide
    /// the rounding error of adding doubles. An empty map gives an empty string.
    /// </summary>
    private static string Map(KitHarness kit) =>
        string.Join(", ", kit.Ads.SmallRevenues.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value.ToString("0.#####", CultureInfo.InvariantCulture)}"));

    /// <summary>
    /// The limit is 0.0001: two payments of 0.00004 wait as 0.00008, and a third reports the whole
    /// 0.00012 and removes the key. A payment above the limit still takes the waiting sum along
    /// (0.00009 + 0.0002 = 0.00029), and a negative one lowers it.
    /// </summary>
    [Theory]
    [InlineData("0.00004 Pinwheel US; 0.00004 Pinwheel US", "", "REWARDEDPinwheelUS=0.00008")]
    [InlineData("0.00004 Pinwheel US; 0.00004 Pinwheel US; 0.00004 Pinwheel US", "0.00012", "")]
    [InlineData("0.0001 Pinwheel US", "0.0001", "")]
    [InlineData("0.00025 Lantern DE", "0.00025", "")]
    [InlineData("0.00004 Pinwheel US; 0.00004 Lantern US; 0.00004 Pinwheel DE; 0.00004 Pinwheel US", "",
        "REWARDEDLanternUS=0.00004, REWARDEDPinwheelDE=0.00004, REWARDEDPinwheelUS=0.00008")]
    [InlineData("-0.00001 Pinwheel US; 0.00004 Pinwheel US", "", "REWARDEDPinwheelUS=0.00003")]
    [InlineData("-0.00001 Pinwheel US; 0.00004 Pinwheel US; 0.00009 Pinwheel US", "0.00012", "")]
    [InlineData("0.00009 Pinwheel US; 0.0002 Pinwheel US", "0.00029", "")]
    public void Small_revenues_are_summed_per_format_network_and_country_until_they_reach_a_hundredth_of_a_cent(
        string payments, string reported, string leftInMap)
    {
        using var kit = Started();
        Pay(kit, payments);

        var impressions = kit.Events("ad_impression");
        Assert.Equal(reported, string.Join(" ", impressions.Select(e => e.GetProperty("value").GetDouble().ToString("0.#####", CultureInfo.InvariantCulture))));
        Assert.Equal(leftInMap, Map(kit));
        foreach (var e in impressions)
        {
            // The comparison is of sequences, so the order of the properties counts as well as
            // their names.
            Assert.Equal(new[] { "event", "time", "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
                e.EnumerateObject().Select(p => p.Name));
            Assert.Equal(Unit, e.GetProperty("ad_unit_name").GetString());
            Assert.Equal("REWARDED", e.GetProperty("ad_format").GetString());
            Assert.Equal("USD", e.GetProperty("currency").GetString());
        }
    }

    [Fact]
    public void The_sums_waiting_to_be_reported_survive_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-kit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed before the next start. Neither sum reaches 0.0001, so both must come back
            // from the store.
            using (var first = Started(dir)) Pay(first, "0.00004 Pinwheel US; 0.00004 Pinwheel US; 0.00004 Lantern DE");

            using var second = Started(dir);
            Assert.Equal("REWARDEDLanternDE=0.00004, REWARDEDPinwheelUS=0.00008", Map(second));
            Pay(second, "0.00004 Pinwheel US");
            var impression = Assert.Single(second.Events("ad_impression"));
            Assert.Equal(0.00012, impression.GetProperty("value").GetDouble(), 1e-12);
            Assert.Equal("Pinwheel", impression.GetProperty("ad_source").GetString());

            // The second kit is still running here, so the removal of the reported sum must
            // already be on disk.
            using var third = Started(dir);
            Assert.Equal("REWARDEDLanternDE=0.00004", Map(third));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The last case holds a valid count of 2, yet an array in place of the revenue map discards
    /// the whole store, count included.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"rewarded_watched\": \"many\"}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"rewarded_watched\": 2, \"small_revenues\": [0.1]}")]
    public void A_damaged_store_is_set_aside_and_the_kit_starts_from_nothing(string content)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, TamskDataManager.FileName), content);
            using var kit = Started(dir);

            Assert.Empty(kit.Ads.SmallRevenues);
            Assert.Equal(0, kit.Kit.dataManager.RewardedWatched);
            var aside = Assert.Single(Directory.GetFiles(dir, TamskDataManager.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(kit.World.Log.Lines, l => l.Text.Contains("kit's stored values could not be read"));

            // One payment after the recovery shows that a fresh, readable store is written while
            // the kit runs.
            Pay(kit, "0.00004 Pinwheel US");
            using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, TamskDataManager.FileName)));
            Assert.Equal(0.00004, stored.RootElement.GetProperty("small_revenues").GetProperty("REWARDEDPinwheelUS").GetDouble());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Here the JSON has the right shape, so values are mended singly: counts are clamped to
    /// 0..int.MaxValue, 2.5 is cut to 2, and negative or non-finite sums are dropped while their
    /// neighbours stay.
    /// </summary>
    [Theory]
    [InlineData("{\"rewarded_watched\": -5}", 0, "")]
    [InlineData("{\"rewarded_watched\": 3000000000}", int.MaxValue, "")]
    [InlineData("{\"rewarded_watched\": 1e400}", int.MaxValue, "")]
    [InlineData("{\"rewarded_watched\": 2.5}", 2, "")]
    [InlineData("{\"rewarded_watched\": 2, \"small_revenues\": {\"REWARDEDPinwheelUS\": \"NaN\", \"REWARDEDLanternDE\": 0.00004}}", 2, "REWARDEDLanternDE=0.00004")]
    [InlineData("{\"rewarded_watched\": 2, \"small_revenues\": {\"REWARDEDPinwheelUS\": -1, \"REWARDEDLanternDE\": \"-Infinity\"}}", 2, "")]
    public void Stored_kit_numbers_out_of_their_range_are_mended_with_a_log_line_and_the_rest_is_kept(string content, int watched, string revenues)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, TamskDataManager.FileName), content);
            using var kit = Started(dir);
            Assert.Equal(watched, kit.Kit.dataManager.RewardedWatched);
            Assert.Equal(revenues, Map(kit));
            Assert.Empty(Directory.GetFiles(dir, TamskDataManager.FileName + ".corrupt-*"));
            Assert.Contains(kit.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The kit's stored values:", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_count_of_videos_watched_stops_at_the_largest_number_and_reads_back_next_time()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The doubled braces come out as single ones, giving a JSON object whose count is
            // already at its limit.
            File.WriteAllText(Path.Combine(dir, TamskDataManager.FileName), $"{{\"rewarded_watched\": {int.MaxValue}}}");
            using (var kit = Started(dir))
            {
                kit.UntilVideoReady();
                var answers = new List<bool>();
                kit.Ads.ShowRewarded(answers.Add);
                kit.Until(() => answers.Count > 0, what: "the video");
                // A wrapping increment would give a negative count, which the next start would
                // mend to 0.
                Assert.Equal(int.MaxValue, kit.Kit.dataManager.RewardedWatched);
            }
            using var again = Started(dir);
            Assert.Equal(int.MaxValue, again.Kit.dataManager.RewardedWatched);
            Assert.Empty(Directory.GetFiles(dir, TamskDataManager.FileName + ".corrupt-*"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
