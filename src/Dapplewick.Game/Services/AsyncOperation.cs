using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>An operation of a platform service that completes later, with a result or an error.</summary>
public sealed class AsyncOperation<T> : IWaitable where T : class
{
    public bool IsDone { get; private set; }
    public bool Failed => IsDone && Error != null;
    public string? Error { get; private set; }
    public T? Result { get; private set; }

    public void Succeed(T result) { Result = result; IsDone = true; }
    public void Fail(string error) { Error = error; IsDone = true; }
}
