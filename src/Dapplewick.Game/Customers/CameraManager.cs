/*
 * Makes one camera live by priority: the one whose index equals the order gets 1, the others 0.
 * Callers go through Instance and assign CameraOrder, because writing the cameraOrder field
 * directly changes no camera until ChangeCameraPriority runs.
 */
using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Customers;

/// <summary>Turns the camera order (one of <see cref="CameraViews"/>) into the live virtual camera.</summary>
public sealed class CameraManager : Component
{
    public VirtualCamera[] cams = Array.Empty<VirtualCamera>();
    [KeptFor("a documented scene reference without behaviour")]
    public CameraBlender? brain;
    public int cameraOrder;
    [KeptFor("documented; nothing reads or writes it")]
    public int prevCameraOrder;
    public static CameraManager? Instance;

    public int CameraOrder
    {
        get => cameraOrder;
        set
        {
            cameraOrder = value;
            // Only the chosen camera is switched on; earlier ones stay active and merely lose
            // priority. An order outside the array activates nothing and leaves each priority at
            // 0.
            if (value >= 0 && value < cams.Length) cams[value].Object.SetActive(true);
            ChangeCameraPriority();
        }
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void ChangeCameraPriority()
    {
        for (int i = 0; i < cams.Length; i++) cams[i].Priority = i == cameraOrder ? 1 : 0;
    }

    [KeptFor("documented interface that no part of the game calls")]
    public Vector3 GetCurrentCameraPos() =>
        cameraOrder >= 0 && cameraOrder < cams.Length ? cams[cameraOrder].Transform.Position : Vector3.Zero;
}
