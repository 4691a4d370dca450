namespace Spotters.Game.VrelUnityNetwork;

/// <summary>The HTTP exchange of one send, kept so it can be aborted.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Released by the manager when the outcome is delivered.")]
public sealed class NetworkRequest
{
    private readonly CancellationTokenSource _abort = new();
    private int _aborted;

    internal NetworkRequest(string tag, string method, Uri uri)
    {
        Tag = tag;
        Method = method;
        Uri = uri;
    }

    public string Tag { get; }

    public string Method { get; }

    public Uri Uri { get; }

    /// <summary>True once the outcome has been delivered on the main thread.</summary>
    public bool IsDone { get; internal set; }

    internal bool WasAborted => Volatile.Read(ref _aborted) == 1;

    internal CancellationToken AbortToken => _abort.Token;

    public void Abort()
    {
        if (IsDone || Interlocked.Exchange(ref _aborted, 1) == 1)
            return;
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Finished meanwhile.
        }
    }

    internal void Release() => _abort.Dispose();
}
