using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Customers;

/// <summary>The speech bubble shown when the last gadget of the last workshop is done.</summary>
public sealed class Speech : Component
{
    public SceneObject? bubble;
    public int Said { get; private set; }

    public void SaySomething()
    {
        Said++;
        (bubble ?? Object).SetActive(true);
    }
}
