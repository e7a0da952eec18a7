/*
 * Drives the peeling of the films with scripted drags and checks the tearing sound, the stage and
 * how far a film has been peeled, which is the X of its material's peel vector. One test breaks
 * off a tear halfway, by lifting or by resting the finger; the other flicks during the pause
 * between the last film and placement.
 */
using System.Numerics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>Peeling the films off as a player does: the tearing sound, and the moment between the last film and placement.</summary>
[Collection(GameCollection.Name)]
public class PeelingInPlayTests
{
    private static GameHarness Peeling()
    {
        var game = new GameHarness().StartPainting();
        game.PressDone();
        Assert.Equal(ActionType.Unsticking, Painter.Instance!.CurrentAction);
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tearing_sound_stops_when_the_finger_lifts_or_rests_before_the_film_is_off(bool rests)
    {
        using var game = Peeling();
        var p = Painter.Instance!;
        game.Input.Drag(new Vector2(500, 500), new Vector2(400, 500), 10, release: false);
        game.Play();
        Assert.True(p.tearSound!.IsPlaying, "the film is being torn");
        // A drag of 100 px must stay short of PeelDone: a film that came off here would move the
        // stage on and break the check for stage 0 at the end.
        Assert.True(p.stencilMaterials[0].GetVector(Material.PeelVectorName).X < Painter.PeelDone);
        // Waiting keeps the finger down, so in that case the silence has to come from the lack of
        // movement alone.
        if (rests) game.Input.Wait(30);
        else game.Input.Release();
        game.Play();
        Assert.False(p.tearSound.IsPlaying);
        game.Seconds(1f);
        Assert.False(p.tearSound.IsPlaying);
        Assert.Equal(0, p.CurrentStage);
    }

    [Fact]
    public void A_flick_in_the_wait_after_the_last_film_changes_nothing_and_placement_comes_in_silence()
    {
        using var game = new GameHarness().StartPainting();
        var p = Painter.Instance!;
        // The last stencil is the backing, which is not peeled, so the loop below stops when the
        // stage reaches its index.
        int last = p.stencils.Length - 1;
        float backing = p.stencilMaterials[last].GetVector(Material.PeelVectorName).X;
        while (p.CurrentStage < last) game.PeelFilm();
        Assert.Equal(ActionType.Unsticking, p.CurrentAction); // placement comes half a second after the last film

        // The action is still Unsticking here, so nothing but the stage tells this flick from a
        // real peel.
        game.Input.Drag(new Vector2(520, 500), new Vector2(20, 500), 6);
        game.Play();
        Assert.Equal(last, p.CurrentStage);
        Assert.Equal(backing, p.stencilMaterials[last].GetVector(Material.PeelVectorName).X);
        Assert.False(p.tearSound!.IsPlaying);

        game.Until(() => p.CurrentAction == ActionType.Sticking, what: "placement");
        game.Seconds(1f);
        Assert.Equal((ActionType.Sticking, last), (p.CurrentAction, p.CurrentStage));
        Assert.False(p.tearSound.IsPlaying);
    }
}
