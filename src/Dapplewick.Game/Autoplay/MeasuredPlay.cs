using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Autoplay;

/// <summary>What the fixed measuring script is doing.</summary>
public enum MeasuredPhase { Starting, Idle, GettingReady, Painting, Done }

/// <summary>
/// The same few seconds of play every time, for measuring the window: the workshop sits idle at the menu, then the
/// first gadget is taken, and once the sticker is on the bench the marker paints one long stroke round and round
/// over it. Everything goes through the ordinary input, as a person's mouse would.
/// </summary>
public sealed class MeasuredPlay : IInputSource
{
    private readonly ScriptedInput _script = new();
    private int _frame, _phaseFrames;
    private Vector2 _centre;

    public MeasuredPlay(int idleFrames = 300, int paintFrames = 300)
    {
        IdleFrames = idleFrames;
        PaintFrames = paintFrames;
    }

    public int IdleFrames { get; }
    public int PaintFrames { get; }
    /// <summary>Frames to let the workshop settle before the idle frames are counted.</summary>
    public const int SettleFrames = 60;
    public MeasuredPhase Phase { get; private set; } = MeasuredPhase.Starting;

    public void Poll(InputState state, World world)
    {
        _frame++;
        _phaseFrames++;
        switch (Phase)
        {
            case MeasuredPhase.Starting when _frame > SettleFrames:
                Enter(MeasuredPhase.Idle);
                break;
            case MeasuredPhase.Idle when _phaseFrames > IdleFrames:
                Enter(MeasuredPhase.GettingReady);
                _script.Tap(new Vector2(world.ScreenSize.X * 0.5f, world.ScreenSize.Y * 0.55f));
                break;
            case MeasuredPhase.GettingReady:
                var painter = Painter.Instance;
                if (painter != null && painter.CurrentAction == ActionType.Painting && painter.CurrentStage == 0 && _script.Pending == 0)
                {
                    // Give the film time to settle, then start the stroke.
                    if (_phaseFrames < 45) break;
                    _centre = ScreenPlaces.Of(world, SaveManager.Instance?.spawnPoint?.Transform.Position ?? Vector3.Zero);
                    _script.Press(_centre);
                    Enter(MeasuredPhase.Painting);
                }
                else if (painter?.CurrentStage != 0) _phaseFrames = 0;
                break;
            case MeasuredPhase.Painting:
                if (_phaseFrames > PaintFrames)
                {
                    _script.Release();
                    Enter(MeasuredPhase.Done);
                    break;
                }
                float a = _phaseFrames * 0.21f, reach = world.ScreenSize.X * 0.16f;
                _script.MoveTo(_centre + new Vector2(MathF.Cos(a), MathF.Sin(a * 1.3f)) * reach);
                break;
        }
        _script.Poll(state, world);
    }

    private void Enter(MeasuredPhase phase)
    {
        Phase = phase;
        _phaseFrames = 0;
    }
}
