namespace Vorn.Piecefit;

/// <summary>
/// Writes the levels of one run on several threads and still makes exactly the files one thread makes.
/// Every attempt of the generator draws the same count of numbers (one per site), so the numbers the
/// serial run feeds to each attempt are fixed by where in the random stream the attempt starts: the
/// piece count of a level, then its attempts one after another until one makes a sound level. This run
/// records the stream, works out ahead (assuming each pending attempt succeeds) which attempts the
/// serial run would make next, evaluates them in parallel, and then walks the serial order over the
/// results: same levels, same discards, same log lines in the same order, whatever the thread count.
/// Attempts on a guessed path that turns out wrong are simply not used.
/// </summary>
internal sealed class SpeculativeLevelRun
{
    private enum Outcome
    {
        Dropped,
        Discarded,
        Written,
    }

    private sealed record Attempt(Outcome Outcome, string Reason, string Text, List<string> Log);

    private readonly PuzzleCreatorWorker _worker;
    private readonly Random _source;
    private readonly int _threads;
    private readonly List<double> _stream = new();
    private readonly Dictionary<(int Start, int Shapes), Task<Attempt>> _attempts = new();
    private int _levelStart;

    /// <summary>A run that draws its numbers from the worker's generator, on up to threads threads.</summary>
    public SpeculativeLevelRun(PuzzleCreatorWorker worker, int threads)
    {
        _worker = worker;
        _source = worker.random;
        _threads = Math.Max(1, threads);
    }

    /// <summary>
    /// The next level, as the serial worker would write it after the levels before; levelsLeft (this one
    /// included) bounds how far ahead attempts are made. Throws <see cref="PuzzleGenerationException"/>
    /// where the serial run would.
    /// </summary>
    public string NextLevel(int levelsLeft)
    {
        var shapes = Shapes(_levelStart);
        var start = _levelStart + 1;
        var dropped = 0;
        var discarded = 0;
        while (true)
        {
            Schedule(start, shapes, levelsLeft);
            var attempt = Result(start, shapes);
            if (_worker.Log is { } log)
                foreach (var line in attempt.Log) log(line);
            start += shapes;
            switch (attempt.Outcome)
            {
                case Outcome.Dropped:
                    if (++dropped >= PuzzleCreator.DefaultMaxAttempts)
                        throw new PuzzleGenerationException(PuzzleCreator.NoPuzzleMessage(shapes, PuzzleCreator.DefaultMaxAttempts, attempt.Reason));
                    break;
                case Outcome.Discarded:
                    dropped = 0;
                    _worker.CountDiscarded(attempt.Reason);
                    if (++discarded >= _worker.MaxPuzzlesPerLevel)
                        throw new PuzzleGenerationException(PuzzleCreatorWorker.NoLevelMessage(shapes, _worker.MaxPuzzlesPerLevel, attempt.Reason));
                    break;
                default:
                    _levelStart = start;
                    foreach (var key in _attempts.Keys.Where(k => k.Start < start).ToList()) _attempts.Remove(key);
                    return attempt.Text;
            }
        }
    }

    // Starts the attempts the serial run will most likely want next, from the given one on, keeping at
    // most as many running as there are threads.
    private void Schedule(int start, int shapes, int levelsLeft)
    {
        var running = _attempts.Values.Count(t => !t.IsCompleted);
        var level = 0;
        for (var step = 0; step < 8 * _threads && running < _threads; step++)
        {
            var key = (start, shapes);
            if (!_attempts.TryGetValue(key, out var task))
            {
                task = Evaluate(start, shapes);
                _attempts.Add(key, task);
                running++;
            }
            var succeeds = !task.IsCompletedSuccessfully || task.Result.Outcome == Outcome.Written;
            start += shapes;
            if (!succeeds) continue;
            if (++level >= levelsLeft) return;
            shapes = Shapes(start);
            start++;
        }
    }

    private Attempt Result(int start, int shapes)
    {
        if (!_attempts.TryGetValue((start, shapes), out var task))
        {
            task = Evaluate(start, shapes);
            _attempts.Add((start, shapes), task);
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        finally
        {
            _attempts.Remove((start, shapes));
        }
    }

    private Task<Attempt> Evaluate(int start, int shapes)
    {
        var numbers = new double[shapes];
        for (var i = 0; i < shapes; i++) numbers[i] = Number(start + i);
        return Task.Run(() =>
        {
            var log = new List<string>();
            var puzzle = new Puzzle();
            if (!PuzzleCreator.TryAttempt(puzzle, shapes, new ReplayedRandom(numbers), log.Add, null, out var reason))
                return new Attempt(Outcome.Dropped, reason, string.Empty, log);
            return _worker.TryWriteLevel(puzzle, out var text, out reason)
                ? new Attempt(Outcome.Written, string.Empty, text, log)
                : new Attempt(Outcome.Discarded, reason, string.Empty, log);
        });
    }

    // The level's piece count, drawn as the serial worker draws it.
    private int Shapes(int index) =>
        (int)(Number(index) * ((long)_worker.maxShapes + 1 - _worker.minShapes)) + _worker.minShapes;

    // The index-th number of the stream; only the run's own thread draws from the generator.
    private double Number(int index)
    {
        while (_stream.Count <= index) _stream.Add(_source.NextDouble());
        return _stream[index];
    }
}
