namespace Tumble;

/// <summary>A table manager as the loader sees it: start loading, and say when loading has ended.</summary>
public interface ITblMgr
{
    /// <summary>Starts loading the table; every handled callback runs once when the load has ended, whatever its outcome.</summary>
    void LoadRes();

    void SetHandledCallback(Action callback);
}
