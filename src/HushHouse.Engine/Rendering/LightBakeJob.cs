namespace HushHouse.Engine.Rendering;

/// <summary>
/// The light of merged pieces baked on worker threads, so what was just merged can be drawn at once (lit per
/// pixel by the same formula) and take its light maps a few frames later. A whole house's first merge does this:
/// its bake would otherwise hold up the first frame. The pieces' meshes are only read; the results are new batches.
/// </summary>
public sealed class LightBakeJob
{
    private readonly MeshBatch[][] _pieces;
    private readonly MeshBatch[][] _baked;
    private readonly Task _task;

    /// <param name="pieces">Each piece's batches, in the order they are to be handed back.</param>
    public LightBakeJob(IReadOnlyList<MeshBatch[]> pieces, LightBake bake)
    {
        _pieces = [.. pieces];
        _baked = new MeshBatch[_pieces.Length][];
        _task = Task.Run(() => Parallel.For(0, _pieces.Length, i => _baked[i] = Array.ConvertAll(_pieces[i], b => StaticBatcher.WithLight(b, bake))));
    }

    public int PieceCount => _pieces.Length;

    /// <summary>Finished, well or not.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>Why the bake failed, once it has; the pieces then stay lit per pixel.</summary>
    public Exception? Failure => _task.IsFaulted ? _task.Exception!.GetBaseException() : null;

    /// <summary>Piece <paramref name="index"/>'s batches with their light, one for one; null until the job has finished well.</summary>
    public MeshBatch[]? Baked(int index) => _task.IsCompletedSuccessfully ? _baked[index] : null;

    /// <summary>Waits for the job (tests, and a host that must have the light now).</summary>
    public void Wait()
    {
        try
        {
            _task.Wait();
        }
        catch (AggregateException)
        {
            // Reported through Failure.
        }
    }
}
