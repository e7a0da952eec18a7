using System.Buffers;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// A canvas: a CPU RGBA image that brushes paint into, bound to the "_MainTex" of the object's renderer material,
/// with undo states. When it is created it takes its own copy of the material's starting texture (and gives its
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
/// </remarks>
public sealed class PaintableTexture : Component
{
    private CpuTexture? _texture;
    private CpuTexture? _original;
    private State[] _states = Array.Empty<State>();
    private int _first;
    private int _count;
    private int _maxUndoStates = 10;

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

    /// <summary>Tells the host that the pixels changed.</summary>
    public void MarkChanged() => Texture.MarkChanged();

    /// <summary>Keeps the current pixels as an undo point (a copy into a pooled buffer).</summary>
    public void StoreState()
    {
        var tex = Texture;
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

    /// <summary>Steps back one stored state. Returns false (and changes nothing) at the oldest state kept.</summary>
    public bool Undo()
    {
        if (_count == 0) return false;
        var tex = Texture;
        if (Newest.Version == tex.Version)
        {
            if (_count == 1) return false; // the oldest kept is on show
            _count--;
            ref var dropped = ref _states[(_first + _count) % _states.Length];
            ArrayPool<byte>.Shared.Return(dropped.Pixels);
            dropped.Pixels = null!;
        }
        ref var back = ref Newest;
        back.Pixels.AsSpan(0, tex.Pixels.Length).CopyTo(tex.Pixels);
        tex.MarkChanged();
        back.Version = tex.Version;
        return true;
    }

    /// <summary>Forgets every undo state.</summary>
    public void ClearStates()
    {
        while (_count > 0) DropOldest();
        _first = 0;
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
    }

    protected internal override void OnDestroyed() => ClearStates();
}
