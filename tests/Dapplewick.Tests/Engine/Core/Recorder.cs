using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Core;

/// <summary>The lifecycle steps seen in one world, in order, as "object.step".</summary>
internal sealed class Trace
{
    public readonly List<string> Lines = new();
    public override string ToString() => string.Join(" ", Lines);
    public string Of(string objectName) => string.Join(" ", Lines.Where(l => l.StartsWith(objectName + ".")).Select(l => l[(objectName.Length + 1)..]));
    public void Clear() => Lines.Clear();
}

/// <summary>A component that writes each of its lifecycle steps into the world's <see cref="Trace"/>.</summary>
internal class Recorder : Component
{
    public Action<Recorder>? OnFrameDo;
    public bool RecordFrames = true;

    protected void Note(string step) => World.Service<Trace>().Lines.Add($"{Name}.{step}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnShown() => Note("shown");
    protected internal override void OnHidden() => Note("hidden");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnFrame()
    {
        if (RecordFrames) Note("frame");
        OnFrameDo?.Invoke(this);
    }
}
