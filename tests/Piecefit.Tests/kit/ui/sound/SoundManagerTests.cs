/*
 * Checks which sounds play as music and effects are switched on and off. Scene builds a manager
 * with a looping music entry and a short click effect and returns it with the player, whose frames
 * move the sound time on. One-shot sounds are tracked in playingAudioSources and looping ones in
 * loopingAudioSources, and the tests read both lists after each change.
 */
using Engine;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Kit.UI.Sound;

public class SoundManagerTests
{
    /// <summary>
    /// Builds the manager on an inactive element so that its sound entries are in place before
    /// activation. The caller owns the returned player and disposes of it.
    /// </summary>
    private static (Player, SoundManager) Scene(bool musicOn)
    {
        var player = new HeadlessScene(540, 960).Player;
        var e = new Element("sound");
        e.SetActive(false);
        var sm = e.AddComponent<SoundManager>();
        sm.soundInfos.Add(new SoundInfo { id = "music", type = SoundType.Music, playAndLoopOnStart = true, audioClip = new AudioClip("music", 10f) });
        sm.soundInfos.Add(new SoundInfo { id = "click", type = SoundType.SoundEffect, audioClip = new AudioClip("click", 0.2f) });
        e.SetActive(true);
        // Music is switched off before the first frame, so the entry marked to start by itself
        // already finds its type off.
        if (!musicOn) sm.SetSoundTypeOnOff(SoundType.Music, false);
        player.Step(1f / 60f);
        return (player, sm);
    }

    [Fact]
    public void With_music_off_nothing_plays_until_it_is_turned_on()
    {
        var (player, sm) = Scene(musicOn: false);
        using (player)
        {
            // A sound whose type is off is refused at once, so neither list gains an entry.
            sm.Play("music");
            Assert.Empty(sm.playingAudioSources);
            Assert.Empty(sm.loopingAudioSources);
            sm.SetSoundTypeOnOff(SoundType.Music, true);
            // Turning music on starts the marked entry, and just one source may result although
            // Play was also called before.
            var looping = Assert.Single(sm.loopingAudioSources);
            Assert.Equal("sound_music", looping.audioSource.Element.Name);
        }
    }

    [Fact]
    public void One_shot_effects_end_by_themselves_or_when_effects_are_turned_off()
    {
        var (player, sm) = Scene(musicOn: true);
        using (player)
        {
            Assert.Single(sm.loopingAudioSources);
            sm.Play("click");
            // Half a second passes, longer than the 0.2 second clip, so its source has ended and
            // left the list.
            player.StepFrames(30);
            Assert.Empty(sm.playingAudioSources);

            sm.Play("click");
            sm.SetSoundTypeOnOff(SoundType.SoundEffect, false);
            // No frame has run since Play, so it is the switch that stopped the click and not the
            // end of the clip.
            Assert.Empty(sm.playingAudioSources);
            // The switch acts on one type only, so the music goes on looping.
            Assert.Single(sm.loopingAudioSources);
            Assert.Equal(new Dictionary<string, object> { ["is_music_on"] = true, ["is_sound_effects_on"] = false }, sm.Save());
        }
    }

    [Fact]
    public void An_unknown_id_logs_an_error()
    {
        var (player, sm) = Scene(musicOn: true);
        using (player)
        {
            var lines = new List<string>();
            // The sink is added after the scene has been set up, so it collects only what is
            // logged from here on.
            Log.AddSink((_, l) => lines.Add(l));
            sm.Play("nope");
            Assert.Contains("[SoundManager] There is no Sound Info with the given id: nope", lines);
        }
    }
}
