using ProtoBuf;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The record codec builds each record type's reader the first time it is used, which on the start-up's main
/// thread came to tens of milliseconds (the tables, then the save at the title). Building them on a worker while
/// the window and the first scene are made takes that off the way to the title; whoever needs a reader before it is
/// ready simply waits for it inside the codec, which builds each one once.
/// </summary>
public static class RecordCodecWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        _ = Task.Run(static () =>
        {
            try
            {
                Serializer.PrepareSerializer<Game_Data>();
                Serializer.PrepareSerializer<Table.LOCALIZE_WORD_ARRAY>();
                // The save is checked against its check file's hash: the first hash loads the system's crypto library.
                _ = System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty);
                _ = Serializer.Deserialize<Game_Data>(ReadOnlySpan<byte>.Empty);
            }
            catch (Exception ex)
            {
                // The main thread builds what this could not, when it first needs it.
                Log.Warning("record codec warm-up: " + ex.GetType().Name + ": " + ex.Message);
            }
        });
    }
}
