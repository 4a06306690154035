namespace Tumble.Engine;

/// <summary>How a <see cref="BundleCache"/> store ended. Only <see cref="Stored"/> leaves a file in the cache.</summary>
public enum CacheStoreResult
{
    Stored,
    /// <summary>The name or the hash text was refused; nothing was written.</summary>
    InvalidName,
    SizeMismatch,
    HashMismatch,
    /// <summary>Reading the source or writing the disk failed.</summary>
    IoError,
    Cancelled,
}
