/*
 * Watches the pointer each frame and switches the two mist effects: a press while the painter is
 * painting turns on one, chosen by whether a decal texture is set, and a release turns both off.
 */
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Workshop;

/// <summary>
/// The spray can's mist: child 0 sprays plain colours (its trail takes the paint colour), child 1 sprays patterns.
/// Shown while the player sprays on the scene, hidden on release.
/// </summary>
public sealed class Spray : Component
{
    private readonly List<OverlayHit> _hits = new();

    protected override void OnFrame()
    {
        var painter = Painter.Instance;
        var input = World.Input;
        if (Transform.ChildCount < 2) return;
        var plainEffect = Transform.GetChild(0).Object;
        var patternEffect = Transform.GetChild(1).Object;
        if (input.PointerPressed && painter != null && painter.CurrentAction == ActionType.Painting)
        {
            painter.m_PointerEventData = new PointerEventRecord(painter.m_EventSystem ?? World, input.PointerPosition);
            painter.m_Raycaster.Raycast(painter.m_PointerEventData, _hits);
            // Any overlay hit means the press landed on the interface, so no mist starts.
            if (_hits.Count > 0) return;
            if (painter.decalTexture != null) patternEffect.SetActive(true);
            else
            {
                plainEffect.SetActive(true);
                // With no renderer or an empty material array the trail falls back to white.
                var paint = Object.GetComponent<MeshRenderer>()?.Materials is { Length: > 0 } m ? m[0].Color : Color.White;
                var effect = plainEffect.GetComponent<ParticleEffect>();
                if (effect != null) effect.TrailColor = Gradient.Constant(paint);
            }
        }
        else if (input.PointerReleased)
        {
            // Both go off without asking which was on, so a decal change during the press leaves
            // neither showing.
            patternEffect.SetActive(false);
            plainEffect.SetActive(false);
        }
    }
}
