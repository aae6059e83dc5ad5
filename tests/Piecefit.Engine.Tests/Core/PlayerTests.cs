/*
 * Checks what a player sets up, how it advances time and posted actions, and what it leaves behind
 * when disposed. The tests create their own players and do not derive from EngineTest, whose
 * constructor already makes one, because creating a second while the first is live throws. Each
 * player is disposed by a using block or declaration, which also lets the next test create its
 * own.
 */
namespace Engine.Tests.Core;

public sealed class PlayerTests
{
    private static int _registeredValue;

    [Fact]
    public void Disposing_the_player_resets_static_state_and_a_new_player_starts_from_nothing()
    {
        StaticState.Register(static () => _registeredValue = 0);
        using (var first = new Player())
        {
            // The values set here differ from the ones checked after disposal, so state that was
            // left alone would show up.
            _registeredValue = 42;
            new Element("left over");
            Time.TimeScale = 0.5f;
            TextMetrics.Current = new FixedMeasurer();
            Assert.Throws<InvalidOperationException>(() => new Player());
        }
        // Disposal ran the registered callback, which took the value from 42 back to 0.
        Assert.Equal(0, _registeredValue);
        Assert.False(World.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => World.Current);
        Assert.IsType<EstimatingTextMeasurer>(TextMetrics.Current);

        using var second = new Player();
        Assert.Empty(SceneManager.Current.ActiveScene.RootElements);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void Frame_time_scales_with_the_time_scale_and_unscaled_time_does_not()
    {
        using var player = new Player();
        player.Step(0.5f);
        Time.TimeScale = 0;
        player.Step(0.25f);
        // The first step ran at scale 1 and the second at scale 0, so game time stays at 0.5 while
        // unscaled time reaches 0.5 + 0.25 = 0.75. These fractions are exact in binary, so no
        // tolerance is needed.
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.5f, Time.GameTime);
        Assert.Equal(0.75f, Time.UnscaledTime);
        Assert.Equal(2, Time.FrameCount);
        Time.TimeScale = -3;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void An_action_posted_by_a_posted_action_waits_for_the_next_frame()
    {
        using var player = new Player();
        var frames = new List<int>();
        void Again()
        {
            frames.Add(Time.FrameCount);
            // Bounded so that a frame which kept running fresh posts still ends and the test can fail.
            if (frames.Count < 100) World.Current.Post(Again);
        }
        World.Current.Post(Again);
        // Negated to tell this action's entry from those of Again.
        World.Current.Post(() => frames.Add(-Time.FrameCount));

        player.Step(0.016f);
        // The first step runs both posted actions as frame 1. Again has posted itself once more by
        // then, but that post runs in the second step and adds the 2.
        Assert.Equal(new[] { 1, -1 }, frames);
        player.Step(0.016f);
        Assert.Equal(new[] { 1, -1, 2 }, frames);
    }

    [Fact]
    public void A_world_built_on_a_worker_and_taken_over_counts_the_taking_thread_as_its_main_thread()
    {
        static bool OnAnotherThread(Func<bool> ask)
        {
            var answer = false;
            var thread = new Thread(() => answer = ask());
            thread.Start();
            // Waiting for the thread ensures that answer is written before it is read.
            thread.Join();
            return answer;
        }

        Player? player = null;
        Assert.True(OnAnotherThread(() =>
        {
            player = new Player();
            return World.Current.IsMainThread;
        }));
        using (player)
        {
            Assert.False(World.Current.IsMainThread);
            player!.MoveToCurrentThread();
            Assert.True(World.Current.IsMainThread);
            Assert.False(OnAnotherThread(() => World.Current.IsMainThread));
        }
    }

    /// <summary>
    /// Only its type matters: it differs from EstimatingTextMeasurer, so the test can tell that
    /// disposal replaced it.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(string line, float fontSize, string? font) => 1;
    }
}
