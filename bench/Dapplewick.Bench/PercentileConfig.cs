/*
 * Extends a BenchmarkDotNet summary with two time columns: the library's own median and a
 * percentile worked out here. The config only registers them; when the table is built,
 * BenchmarkDotNet calls GetValue for a benchmark case, which looks up that case's statistics and
 * formats one number. The percentile is the column's only state, and its id, heading and legend
 * derive from it.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Dapplewick.Bench;

/// <summary>Adds the median and the 99th percentile of the iterations to the summary table.</summary>
public sealed class PercentileConfig : ManualConfig
{
    public PercentileConfig() => AddColumn(StatisticColumn.Median, new PercentileColumn(99));
}

/// <summary>A percentile of the iteration times (each iteration's mean per operation), in microseconds.</summary>
public sealed class PercentileColumn : IColumn
{
    private readonly int _percentile;

    public PercentileColumn(int percentile) => _percentile = percentile;

    public string Id => $"{nameof(PercentileColumn)}.P{_percentile}";
    public string ColumnName => $"P{_percentile}";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => $"{_percentile}th percentile of the iterations";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    /// <summary>
    /// The style is not consulted, so the figure is in microseconds whatever unit the summary uses.
    /// The statistics are in nanoseconds: 1,500 becomes "1.5 us".
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats == null) return "NA";
        double ns = stats.Percentiles.Percentile(_percentile);
        return (ns / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " us";
    }

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public override string ToString() => ColumnName;
}
