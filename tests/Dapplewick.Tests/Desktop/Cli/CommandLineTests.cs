/*
 * Pins down how the desktop's command line is parsed: the defaults, the accepted forms of each
 * option, the combinations that are refused and the wording of the errors. The tests go through
 * two helpers, one for arguments that must parse and one for arguments that must fail, and then
 * look at the options or the error text. Errors are matched by the option's name rather than the
 * full sentence, so the wording may change as long as the name stays in it.
 */
using Dapplewick.Desktop.Cli;

namespace Dapplewick.Tests.Desktop.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Passes the parser's own error as the assertion message, so an unexpected refusal explains
    /// itself in the test output.
    /// </summary>
    private static HostOptions Ok(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    /// <summary>
    /// Holds each refusal to the same contract: no options come back and the error fits on one
    /// line.
    /// </summary>
    private static string Bad(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.DoesNotContain('\n', r.Error!);
        return r.Error!;
    }

    [Fact]
    public void No_options_open_the_portrait_window_and_run_until_closed()
    {
        var o = Ok();
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.False(o.Headless || o.Autoplay || o.NoAds || o.Help || o.Measure);
        Assert.Equal(AdFailure.None, o.AdFail);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Here --screenshot-every takes two words, the interval and the folder, while -42 is read
        // as the seed despite its leading dash.
        var o = Ok("--data-dir", "/tmp/saves", "--frames", "120", "--screenshot", "out/shot.png", "--window", "800x600",
            "--autoplay", "--seed", "-42", "--no-ads", "--ad-fail", "display", "--screenshot-every", "30", "shots", "--measure");
        Assert.Equal("/tmp/saves", o.DataDir);
        Assert.True(o.Measure);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Autoplay);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.NoAds);
        Assert.Equal(AdFailure.Display, o.AdFail);
        Assert.Equal(30, o.ScreenshotEvery);
        Assert.Equal("shots", o.ScreenshotEveryDir);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        // The capital X in 1080X1920 checks that the size separator is accepted in either case.
        var o = Ok("--frames=5", "--window=1080X1920", "--ad-fail=load", "--data-dir=/d");
        Assert.Equal(5, o.Frames);
        Assert.Equal((1080, 1920), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(AdFailure.Load, o.AdFail);
        Assert.Equal("/d", o.DataDir);
    }

    [Fact]
    public void Headless_runs_a_number_of_frames_without_a_window()
    {
        var o = Ok("--headless", "--frames", "600", "--autoplay");
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        // Without a window nobody can close the run, so a frame count is required and both
        // screenshot options are refused.
        Assert.Contains("--frames", Bad("--headless"));
        Assert.Contains("--screenshot", Bad("--headless", "--frames", "3", "--screenshot", "a.png"));
        Assert.Contains("--screenshot-every", Bad("--headless", "--frames", "3", "--screenshot-every", "1", "d"));
    }

    /// <summary>
    /// The headless case brings its own --frames, so it cannot fail merely for lacking a frame
    /// count.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--frames", "3")]
    [InlineData("--autoplay")]
    [InlineData("--showcase")]
    public void The_window_check_plays_its_own_script_in_the_window_and_takes_no_other_player(params string[] other)
    {
        var o = Ok("--window-check", "out/check", "--frames", "9000");
        Assert.Equal("out/check", o.WindowCheckDir);
        Assert.Contains("--window-check", Bad(new[] { "--window-check", "out/check" }.Concat(other).ToArray()));
        // With no folder after it, the option is refused as well.
        Assert.Contains("--window-check", Bad("--window-check"));
        Assert.Contains("--window-check DIR", CommandLine.Usage);
    }

    [Fact]
    public void Help_wins_over_everything_else_that_is_valid()
    {
        Assert.True(Ok("--help").Help);
        // Headless without --frames is refused on its own, so this passes only if help is honoured
        // before that requirement is applied.
        Assert.True(Ok("--headless", "--help").Help);
        Assert.Contains("--window WxH", CommandLine.Usage);
        Assert.Contains("--ad-fail load|display", CommandLine.Usage);
    }

    /// <summary>
    /// The frame count must be a positive whole number that fits an int: 99999999999 is beyond
    /// 2147483647. Window sizes are bounded at both ends, since 32x32 and 20000x960 are refused
    /// though well formed, and "LOAD" shows that the failure names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "1e3")]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "x960")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "32x32")]
    [InlineData("--window", "20000x960")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "540x960x2")]
    [InlineData("--ad-fail", "both")]
    [InlineData("--ad-fail", "LOAD")]
    [InlineData("--screenshot-every", "0")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    public void Malformed_values_are_refused_naming_the_option(string option, string value)
    {
        // The third word serves as the folder for --screenshot-every, so that its case fails on
        // the 0 and not on a missing folder. For the other options it is a stray word, and the
        // error must still name the option.
        var error = Bad(option, value, "extra-dir-for-screenshot-every");
        Assert.Contains(option, error);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--seed")]
    [InlineData("--window")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--ad-fail")]
    [InlineData("--screenshot-every")]
    public void A_missing_value_is_refused_even_when_another_option_follows(string option)
    {
        Assert.Contains(option, Bad(option));
        // A following --autoplay must not be swallowed as the value, which for --data-dir or
        // --screenshot would otherwise pass as a path.
        Assert.Contains(option, Bad(option, "--autoplay"));
    }

    [Fact]
    public void Screenshot_every_needs_both_its_values()
    {
        Assert.Contains("folder", Bad("--screenshot-every", "10"));
        // The equals form carries only one value, so it is refused even when a folder follows as
        // the next word.
        Assert.Contains("--screenshot-every", Bad("--screenshot-every=10", "dir"));
    }

    /// <summary>
    /// Names must match in full: --frame is not taken as short for --frames, and a bare -- is
    /// refused like any other unknown word.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frame")]
    [InlineData("-h")]
    [InlineData("frames")]
    [InlineData("--")]
    public void Unknown_options_and_stray_words_are_refused_by_name(string arg)
    {
        Assert.Contains(arg, Bad("--autoplay", arg));
    }

    [Theory]
    [InlineData("--autoplay=yes")]
    [InlineData("--help=1")]
    public void Switches_take_no_value(string arg) => Assert.Contains(arg.Split('=')[0], Bad(arg));

    [Fact]
    public void An_option_given_twice_is_refused()
    {
        // A repeat is an error even for a switch, where both mentions agree; no later value
        // silently replaces an earlier one.
        Assert.Contains("--frames", Bad("--frames", "1", "--frames", "2"));
        Assert.Contains("--no-ads", Bad("--no-ads", "--no-ads"));
    }

    [Fact]
    public void Negative_seed_is_a_value_not_an_option() => Assert.Equal(-1, Ok("--seed", "-1").Seed);
}
