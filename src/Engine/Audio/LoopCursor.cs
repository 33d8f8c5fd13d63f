namespace Engine.Audio;

/// <summary>
/// A read position in a looping clip: hands its samples out in chunks of any size, going on from the start when the
/// end is reached within the same chunk, so a streamed loop has neither a gap nor a restart at its seam.
/// </summary>
public struct LoopCursor
{
    /// <summary>The next sample to hand out.</summary>
    public int Position;

    /// <summary>Fills <paramref name="destination"/> with the loop's next samples (silence for an empty clip).</summary>
    public void Read(ReadOnlySpan<float> loop, Span<float> destination)
    {
        if (loop.Length == 0) { destination.Clear(); Position = 0; return; }
        if (Position >= loop.Length || Position < 0) Position = 0;
        while (destination.Length > 0)
        {
            int n = Math.Min(destination.Length, loop.Length - Position);
            loop.Slice(Position, n).CopyTo(destination);
            destination = destination[n..];
            Position += n;
            if (Position == loop.Length) Position = 0;
        }
    }
}
