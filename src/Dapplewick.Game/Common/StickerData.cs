using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Dapplewick.Game.Common;

/// <summary>
/// The saved record of one painted sticker: where its images are, which template it came from, which gadget carries
/// it and its pose relative to that gadget. Field order is the order of the members in the record file.
/// </summary>
public sealed class StickerData
{
    public string filePath;
    public int prefabNumber;
    public int deviceID;
    public float xPos;
    public float yPos;
    public float zPos;
    public float xEuler;
    public float yEuler;
    public float zEuler;
    public float scaleX;

    [SuppressMessage("Naming", "IDE1006", Justification = "The documented constructor's parameter names.")]
    public StickerData(string _filePath, int _prefabNumber, float _xPos, float _yPos, float _zPos, Vector3 _eulerAngles, float _scaleX, int _deviceID)
    {
        filePath = _filePath;
        prefabNumber = _prefabNumber;
        xPos = _xPos;
        yPos = _yPos;
        zPos = _zPos;
        xEuler = _eulerAngles.X;
        yEuler = _eulerAngles.Y;
        zEuler = _eulerAngles.Z;
        scaleX = _scaleX;
        deviceID = _deviceID;
    }

    public Vector3 LocalPosition => new(xPos, yPos, zPos);
    public Vector3 LocalEuler => new(xEuler, yEuler, zEuler);

    /// <summary>True when every number is finite (a hand-edited file can hold anything).</summary>
    public bool IsFinite =>
        float.IsFinite(xPos) && float.IsFinite(yPos) && float.IsFinite(zPos) &&
        float.IsFinite(xEuler) && float.IsFinite(yEuler) && float.IsFinite(zEuler) && float.IsFinite(scaleX);
}
