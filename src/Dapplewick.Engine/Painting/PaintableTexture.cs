using System.Buffers;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// A canvas: a CPU RGBA image that brushes paint into, bound to the "_MainTex" of the object's renderer material,
/// with undo and redo states. When it is created it takes its own copy of the material's starting texture (and gives its
/// material slot a copy of the material, unless a <see cref="MaterialCloner"/> already did), so painting never
/// changes the template's texture or material.
/// </summary>
/// <remarks>
/// Undo states: <see cref="StoreState"/> keeps the current pixels; <see cref="Undo"/> steps back exactly one stored
/// state. If the canvas was painted since the latest stored state, undo returns to that state; if not (the latest
/// state is the picture on show), undo drops it and returns to the one stored before. It stops at the oldest state
/// kept: at most <see cref="MaxUndoStates"/> states are kept, the oldest dropped first. Storing twice without
/// painting in between keeps one state, so one undo always takes back one stroke when states are stored at the
/// start of every stroke.
/// <para>
/// Redo states: each undo keeps the picture it takes away, and <see cref="Redo"/> brings those pictures back, the
/// latest undone first, as long as nothing else changed the pixels since. Storing a state (a new stroke begins)
/// forgets them. A redo puts its picture back among the undo states, so the bound holds for both: undo past the
/// oldest state kept does nothing, and redo after it restores every picture that was undone. Pictures are moved
/// between the two lists, not copied, so undo and redo each copy the image once.
/// </para>
/// </remarks>
public sealed class PaintableTexture : Component
{
    private CpuTexture? _texture;
    private CpuTexture? _original;
    private State[] _states = Array.Empty<State>();
    private int _first;
    private int _count;
    private int _maxUndoStates = 10;
    /// <summary>Pictures taken away by undo, the next one to bring back last.</summary>
    private List<byte[]> _redo = new();
    /// <summary>The texture's version when the latest undo or redo finished; any other version means the redo states are stale.</summary>
    private int _redoVersion;

    private struct State
    {
        public byte[] Pixels;
        public int Version;
    }

    /// <summary>The renderer material slot whose texture this canvas paints.</summary>
    public int MaterialSlot { get; set; }

    /// <summary>The material's texture property, "_MainTex" unless set otherwise.</summary>
    public string TextureProperty { get; set; } = Material.MainTextureName;

    /// <summary>Size and colour of the blank canvas made when the material has no starting texture.</summary>
    public int BlankWidth { get; set; } = 512;
    public int BlankHeight { get; set; } = 512;
    public Color BlankColor { get; set; } = Color.White;

    /// <summary>How many undo states this canvas keeps (at least 1); the oldest go first.</summary>
    public int MaxUndoStates
    {
        get => _maxUndoStates;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"A canvas keeps at least one undo state, not {value}.");
            _maxUndoStates = value;
            while (_count > value) DropOldest();
            while (_redo.Count > value) DropFarthestRedo();
        }
    }

    /// <summary>The image being painted (this canvas's own copy). Binds the canvas on first use.</summary>
    public CpuTexture Texture => _texture ?? Bind();

    /// <summary>The template's starting texture this canvas was copied from (never painted), or null for a blank canvas.</summary>
    public CpuTexture? Original
    {
        get { if (_texture == null) Bind(); return _original; }
    }

    /// <summary>Moves on every change of the pixels; the host re-uploads the texture when it differs from its last upload.</summary>
    public int Version => Texture.Version;

    /// <summary>Number of undo states kept now.</summary>
    public int StoredStateCount => _count;

    /// <summary>Number of undone pictures a redo can bring back now (none once the pixels changed since the latest undo or redo).</summary>
    public int RedoStateCount => _redo.Count > 0 && _texture != null && _texture.Version == _redoVersion ? _redo.Count : 0;

    /// <summary>A redo would bring back an undone picture.</summary>
    public bool CanRedo => RedoStateCount > 0;

    /// <summary>Tells the host that the pixels changed.</summary>
    public void MarkChanged() => Texture.MarkChanged();

    /// <summary>Keeps the current pixels as an undo point (a copy into a pooled buffer) and forgets the redo states: a new stroke begins.</summary>
    public void StoreState()
    {
        var tex = Texture;
        if (_redo.Count > 0) ClearRedo();
        if (_count > 0 && Newest.Version == tex.Version) return; // nothing painted since: the same picture
        byte[] buffer;
        if (_count == _maxUndoStates)
        {
            buffer = _states[_first].Pixels; // recycle the oldest
            _states[_first].Pixels = null!;
            _first = (_first + 1) % _states.Length;
            _count--;
        }
        else buffer = ArrayPool<byte>.Shared.Rent(tex.Pixels.Length);
        if (_states.Length < _maxUndoStates) Grow();
        tex.Pixels.AsSpan().CopyTo(buffer);
        ref var s = ref _states[(_first + _count) % _states.Length];
        s.Pixels = buffer;
        s.Version = tex.Version;
        _count++;
    }

    /// <summary>
    /// Steps back one stored state, keeping the picture it takes away for <see cref="Redo"/>. Returns false (and
    /// changes nothing) at the oldest state kept.
    /// </summary>
    public bool Undo()
    {
        if (_count == 0) return false;
        var tex = Texture;
        if (!CanRedo) ClearRedo(); // painted since the latest undo: what was undone before cannot come back
        if (Newest.Version == tex.Version)
        {
            if (_count == 1) return false; // the oldest kept is on show
            _count--;
            ref var dropped = ref _states[(_first + _count) % _states.Length];
            _redo.Add(dropped.Pixels); // the picture on show
            dropped.Pixels = null!;
        }
        else
        {
            // Painted since the latest state (a stroke in progress): that picture is kept for redo.
            var shown = ArrayPool<byte>.Shared.Rent(tex.Pixels.Length);
            tex.Pixels.AsSpan().CopyTo(shown);
            _redo.Add(shown);
            if (_redo.Count > _maxUndoStates) DropFarthestRedo();
        }
        ref var back = ref Newest;
        back.Pixels.AsSpan(0, tex.Pixels.Length).CopyTo(tex.Pixels);
        tex.MarkChanged();
        back.Version = tex.Version;
        _redoVersion = tex.Version;
        return true;
    }

    /// <summary>
    /// Brings back the picture the latest undo took away, which becomes the newest undo state again (the oldest
    /// state goes when the bound is reached). Returns false (and changes nothing) when there is none, or when the
    /// pixels changed since that undo.
    /// </summary>
    public bool Redo()
    {
        if (!CanRedo)
        {
            ClearRedo();
            return false;
        }
        var tex = Texture;
        var picture = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        // The picture on show is the newest state (the undo left it so); the undone one goes on top of it.
        if (_count == _maxUndoStates) DropOldest();
        if (_states.Length < _maxUndoStates) Grow();
        picture.AsSpan(0, tex.Pixels.Length).CopyTo(tex.Pixels);
        tex.MarkChanged();
        ref var s = ref _states[(_first + _count) % _states.Length];
        s.Pixels = picture;
        s.Version = tex.Version;
        _count++;
        _redoVersion = tex.Version;
        return true;
    }

    /// <summary>Forgets every undo and redo state.</summary>
    public void ClearStates()
    {
        while (_count > 0) DropOldest();
        _first = 0;
        ClearRedo();
    }

    private void ClearRedo()
    {
        foreach (var picture in _redo) ArrayPool<byte>.Shared.Return(picture);
        _redo.Clear();
    }

    private void DropFarthestRedo()
    {
        ArrayPool<byte>.Shared.Return(_redo[0]);
        _redo.RemoveAt(0);
    }

    private ref State Newest => ref _states[(_first + _count - 1) % _states.Length];

    private void DropOldest()
    {
        ref var s = ref _states[_first];
        ArrayPool<byte>.Shared.Return(s.Pixels);
        s.Pixels = null!;
        _first = (_first + 1) % _states.Length;
        _count--;
    }

    private void Grow()
    {
        var bigger = new State[_maxUndoStates];
        for (int i = 0; i < _count; i++) bigger[i] = _states[(_first + i) % _states.Length];
        _states = bigger;
        _first = 0;
    }

    private CpuTexture Bind()
    {
        if (_texture != null) return _texture;
        var renderer = Object.GetComponent<MeshRenderer>();
        Material? material = null;
        if (renderer != null && MaterialSlot < renderer.Materials.Length)
        {
            var cloner = Object.GetComponent<MaterialCloner>();
            if (cloner != null) cloner.Apply();
            else
            {
                var slots = (Material[])renderer.Materials.Clone();
                slots[MaterialSlot] = new Material(slots[MaterialSlot]);
                renderer.Materials = slots;
            }
            material = renderer.Materials[MaterialSlot];
        }
        _original = material?.GetTexture(TextureProperty);
        _texture = _original?.Clone($"{Object.Name} paint") ?? new CpuTexture(BlankWidth, BlankHeight, BlankColor, $"{Object.Name} paint");
        material?.SetTexture(TextureProperty, _texture);
        return _texture;
    }

    protected internal override void OnCreated() => Bind();

    protected internal override void OnCopied(Component original)
    {
        // A copy of a live canvas starts from what the original shows (its material is cloned again on creation).
        _texture = null;
        _original = null;
        _states = Array.Empty<State>();
        _first = 0;
        _count = 0;
        _redo = new List<byte[]>(); // the copy takes none of the original's pictures
    }

    protected internal override void OnDestroyed() => ClearStates();
}
