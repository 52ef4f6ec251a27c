namespace Hopscape.Engine.Audio;

/// <summary>
/// A song synthesised as it plays, a block at a time, instead of held whole: the notes of one pass
/// in start order, shared by every voice playing the song. Each voice reads it through a
/// <see cref="Cursor"/> of its own: the notes sounding now, each a <see cref="Synth.NoteCursor"/>,
/// and the low-pass as a running state. A loop is endless: the last notes' tails sound over the
/// next pass's start, and the first pass starts as if the song had been playing already, so every
/// pass gives the samples of the whole render, which folds those tails onto its start.
/// </summary>
public sealed class MusicStream
{
    /// <summary>Frames synthesised at a time (the sound card's block).</summary>
    public const int BlockFrames = 512;

    private readonly SynthNote[] notes;
    private readonly int[] starts;   // each note's first frame within a pass, in order
    private readonly int[] lengths;  // frames each note sounds, its release included
    private readonly int reach;      // frames from a pass's start to the end of its last-sounding note
    private readonly bool filter;
    private readonly double k;
    // Cursors of voices that ended, for the next voice of this song: starting one then allocates nothing.
    private readonly Stack<Cursor> idle = new(4);

    internal MusicStream(List<(SynthNote Note, int Frame)> song, int period, bool wraps, int rate, double lowPass)
    {
        notes = new SynthNote[song.Count];
        starts = new int[song.Count];
        lengths = new int[song.Count];
        bool mono = true;
        for (int i = 0; i < song.Count; i++)
        {
            (notes[i], starts[i]) = song[i];
            lengths[i] = Synth.NoteCursor.FramesOf(notes[i], rate);
            reach = Math.Max(reach, starts[i] + lengths[i]);
            mono &= notes[i].Pan == 0;
        }
        Period = Math.Max(1, period);
        Wraps = wraps;
        SampleRate = rate;
        Mono = mono;
        filter = Synth.LowPassing(rate, lowPass, out k);
        MaxSounding = CountMaxSounding();
    }

    /// <summary>Frames of one pass: a loop's length, or a song that does not loop with its last tails.</summary>
    public int Period { get; }
    /// <summary>A loop: the tails of one pass sound over the start of the next.</summary>
    public bool Wraps { get; }
    public int SampleRate { get; }
    /// <summary>Nothing is panned: both sides are always the same.</summary>
    public bool Mono { get; }
    /// <summary>Notes a cursor holds at once at most (those that sound within one block).</summary>
    public int MaxSounding { get; }
    /// <summary>Frames synthesised so far by every cursor of the song (priming included).</summary>
    public long FramesRendered { get; private set; }

    /// <summary>A cursor at the song's start, reused from a voice that ended when there is one.</summary>
    public Cursor Open()
    {
        var c = idle.Count > 0 ? idle.Pop() : new Cursor(this);
        c.Seek(0);
        return c;
    }

    /// <summary>Gives back a cursor no voice reads any more.</summary>
    public void Close(Cursor cursor)
    {
        if (ReferenceEquals(cursor.Song, this)) idle.Push(cursor);
    }

    /// <summary>
    /// <paramref name="passes"/> passes from the start, as a voice plays them (interleaved, one
    /// channel when <see cref="Mono"/>): for tools and tests, never the mixer.
    /// </summary>
    public float[] RenderPass(int passes = 1)
    {
        var c = new Cursor(this);
        c.Seek(0);
        var stereo = new float[Period * 2L * Math.Max(1, passes)];
        c.Render(stereo);
        if (!Mono) return stereo;
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[i * 2];
        return mono;
    }

    // Sweeps the start and end of every note over one pass, a loop's tails folded onto its start,
    // each note held a block longer: a note that ends early in a block is still held while a later
    // one starts in it.
    private int CountMaxSounding()
    {
        var edges = new List<(int At, int Step)>();
        for (int i = 0; i < notes.Length; i++)
        {
            long left = (long)lengths[i] + BlockFrames;
            int at = starts[i] % Period;
            while (left > 0)
            {
                int piece = (int)Math.Min(left, Period - at);
                edges.Add((at, 1));
                edges.Add((at + piece, -1));
                left -= piece;
                at = 0;
            }
        }
        edges.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Step.CompareTo(b.Step));
        int sounding = 0, most = 0;
        foreach (var (_, step) in edges) most = Math.Max(most, sounding += step);
        return most;
    }

    /// <summary>
    /// One voice's place in the song: the notes sounding, the next note to start and the low-pass
    /// state. Frames count from the first pass's start and run on past its end (the next passes).
    /// Made when a voice starts; rendering allocates nothing.
    /// </summary>
    public sealed class Cursor
    {
        private struct Sounding
        {
            public Synth.NoteCursor Note;
            public long Start;
            public long Pass;
            public int Index;
        }

        private Sounding[] sounding;
        private int count;
        private Synth.NoteCursor[] spare;
        private int spareCount;
        private long nextPass;
        private int nextNote;
        private double l, r;
        // The last block rendered for reading frame by frame, and the frame before it (for interpolation).
        private readonly float[] window = new float[BlockFrames * 2];
        private float beforeL, beforeR;

        internal Cursor(MusicStream song)
        {
            Song = song;
            sounding = new Sounding[song.MaxSounding];
            spare = new Synth.NoteCursor[song.MaxSounding];
            for (int i = 0; i < spare.Length; i++) spare[i] = new Synth.NoteCursor(song.notes[0], song.SampleRate);
            spareCount = spare.Length;
        }

        public MusicStream Song { get; }

        /// <summary>The next frame <see cref="Render"/> gives.</summary>
        public long Frame { get; private set; }

        /// <summary>Notes sounding now.</summary>
        public int NotesSounding => count;

        /// <summary>
        /// Moves to <paramref name="frame"/> of the first pass: picks up the notes sounding there (a
        /// loop's earlier passes included) and runs the low-pass over the frames just before, as the
        /// whole render primes a loop's start from its end.
        /// </summary>
        public void Seek(long frame)
        {
            var s = Song;
            for (int i = 0; i < count; i++) spare[spareCount++] = sounding[i].Note;
            count = 0;
            l = r = 0;
            int prime = !s.filter ? 0 : s.Wraps ? Math.Min(s.Period, Synth.LoopPrimeFrames) : (int)Math.Min(frame, Synth.LoopPrimeFrames);
            long from = frame - prime;
            Frame = from;
            long pass = from >= 0 ? from / s.Period : -((-from + s.Period - 1) / s.Period);
            if (s.notes.Length > 0)
            {
                // The notes that started before and still sound, back as many passes as a tail reaches.
                long lowest = s.Wraps ? long.MinValue : 0;
                for (long q = pass; q >= lowest && q * s.Period + s.reach > from; q--)
                    for (int e = 0; e < s.notes.Length; e++)
                    {
                        long start = q * s.Period + s.starts[e];
                        if (start < from && start + s.lengths[e] > from) Begin(e, q, start, (int)(from - start));
                    }
                nextPass = pass;
                nextNote = 0;
                while (nextNote < s.notes.Length && pass * s.Period + s.starts[nextNote] < from) nextNote++;
                if (nextNote == s.notes.Length) { nextNote = 0; nextPass++; }
            }
            while (Frame < frame)
            {
                int n = (int)Math.Min(BlockFrames, frame - Frame);
                Block(window.AsSpan(0, n * 2), primeOnly: true);
            }
            // The window holds nothing yet: the first read renders from here.
            windowEnd = Frame;
            beforeL = beforeR = 0;
        }

        /// <summary>Renders the next <c>stereo.Length / 2</c> frames (interleaved, overwritten).</summary>
        public void Render(Span<float> stereo)
        {
            for (int at = 0; at < stereo.Length; at += BlockFrames * 2)
                Block(stereo.Slice(at, Math.Min(BlockFrames * 2, stereo.Length - at)), primeOnly: false);
        }

        private long windowEnd;

        /// <summary>
        /// Frame <paramref name="frame"/>'s two sides, for a voice reading frame by frame. Frames are
        /// read in order (the one before the last block read is still there); a later one renders on.
        /// </summary>
        public void Read(long frame, out float left, out float right)
        {
            while (frame >= windowEnd)
            {
                beforeL = window[^2];
                beforeR = window[^1];
                if (Frame != windowEnd) throw new InvalidOperationException("the cursor was rendered past its window");
                Block(window, primeOnly: false);
                windowEnd = Frame;
            }
            long at = frame - (windowEnd - BlockFrames);
            if (at >= 0)
            {
                left = window[at * 2];
                right = window[at * 2 + 1];
            }
            else
            {
                left = beforeL;
                right = beforeR;
            }
        }

        private void Block(Span<float> piece, bool primeOnly)
        {
            var s = Song;
            int frames = piece.Length / 2;
            long f0 = Frame, f1 = f0 + frames;
            piece.Clear();
            // Notes starting in this block join the ones sounding.
            if (s.notes.Length > 0)
                while (true)
                {
                    long start = nextPass * s.Period + s.starts[nextNote];
                    if (start >= f1) break;
                    Begin(nextNote, nextPass, start, 0);
                    if (++nextNote == s.notes.Length) { nextNote = 0; nextPass++; }
                }
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                var p = sounding[i];
                var c = p.Note;
                int at = (int)(p.Start + c.Index - f0);
                int end = (int)Math.Min(frames, p.Start + c.Frames - f0);
                c.AddTo(piece, at, end);
                if (c.Index < c.Frames) sounding[kept++] = p;
                else spare[spareCount++] = c;
            }
            for (int i = kept; i < count; i++) sounding[i] = default;
            count = kept;
            if (s.filter)
            {
                if (primeOnly) Synth.LowPassPrime(piece, s.k, ref l, ref r);
                else Synth.LowPassRun(piece, s.k, ref l, ref r);
            }
            Frame = f1;
            s.FramesRendered += frames;
        }

        // Adds a note to the ones sounding, in the order the whole render adds them to a sample:
        // by note, and a note's later passes before its earlier ones.
        private void Begin(int index, long pass, long start, int skip)
        {
            var s = Song;
            if (spareCount == 0) Grow();
            var c = spare[--spareCount];
            c.Start(s.notes[index], s.SampleRate);
            while (c.Index < skip) c.Next();
            var x = new Sounding { Note = c, Start = start, Pass = pass, Index = index };
            int at = count++;
            while (at > 0 && (sounding[at - 1].Index > index || (sounding[at - 1].Index == index && sounding[at - 1].Pass < pass)))
            {
                sounding[at] = sounding[at - 1];
                at--;
            }
            sounding[at] = x;
        }

        // Only if the count of notes at once was short; it is worked out for the song so it is not.
        private void Grow()
        {
            int more = Math.Max(4, sounding.Length);
            Array.Resize(ref sounding, sounding.Length + more);
            Array.Resize(ref spare, spare.Length + more);
            for (int i = 0; i < more; i++) spare[spareCount++] = new Synth.NoteCursor(Song.notes[0], Song.SampleRate);
        }
    }
}
