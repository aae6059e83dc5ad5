/*
 * Plays clips through Raylib and owns the native sounds, aliases and streams behind them. LoadClip
 * finds and decodes a clip and caches the result; Play wraps it in a Voice, either an alias of the
 * decoded sound or a stream of its file, and adds it to the list of voices. Update must be called
 * regularly, as it feeds the looping streams and releases voices that have ended. Dispose releases
 * whatever is left. The audio device must be open before the first call and is not closed here.
 */
using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. A clip is decoded once; each one-shot plays on its own alias of
/// it, so the same clip can overlap itself, and each looping voice streams the file with looping on.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Tried in this order, so a .wav wins over an .ogg of the same name.
    /// </summary>
    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3", ".flac" };
    private readonly Func<string, string?> _pathOf;
    /// <summary>
    /// A null value records a clip that was not found or not decoded, so it is not searched for
    /// again.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();

    /// <summary>Starts on an open audio device; clips are found through <paramref name="pathOf"/> (content path to file).</summary>
    public RaylibAudioBackend(Func<string, string?> pathOf) => _pathOf = pathOf;

    public bool IsAvailable => true;

    public AudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        foreach (var ext in Extensions)
        {
            var path = _pathOf(name + ext);
            if (path is null || !File.Exists(path)) continue;
            var sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"[Audio] clip '{name}' could not be decoded from {path}");
                // A file that fails to decode ends the search: with a broken .wav beside a good
                // .ogg, the clip is null.
                break;
            }
            // Avoids dividing by zero below. The length is frames over rate, so 88,200 frames at
            // 44,100 give 2 seconds.
            var rate = sound.Stream.SampleRate == 0 ? 44100 : sound.Stream.SampleRate;
            clip = new AudioClip(name, sound.FrameCount / (float)rate, new LoadedClip(path, sound));
            break;
        }
        _clips[name] = clip;
        return clip;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        // A clip without this backend's handle gets a silent voice that has already ended, so the
        // caller still receives an object. It is not added to the list.
        if (clip.Handle is not LoadedClip loaded) return new Voice.Finished();
        Voice voice = loop ? new Voice.Looping(loaded.Path) : new Voice.OneShot(loaded.Sound);
        // Set before Start, so the sound does not begin at full volume.
        voice.Volume = volume;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Advance();
            if (v.IsPlaying) continue;
            // Frees the native alias or stream. A voice its owner already stopped also comes
            // through here, where a second Stop does nothing.
            v.Stop();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // Voices go first, because an alias shares the sample data of the sound unloaded below.
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
        foreach (var c in _clips.Values)
            if (c?.Handle is LoadedClip l) Raylib.UnloadSound(l.Sound);
        _clips.Clear();
    }

    private sealed record LoadedClip(string Path, Sound Sound);

    private abstract class Voice : IAudioVoice
    {
        private float _volume = 1f;

        public abstract bool IsPlaying { get; }

        public float Volume
        {
            get => _volume;
            set
            {
                // NaN and both infinities become 0, while finite values are clamped: 1.5 gives 1
                // and -0.2 gives 0.
                _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
                ApplyVolume(_volume);
            }
        }

        public abstract void Start();

        public virtual void Advance() { }

        public abstract void Stop();

        protected abstract void ApplyVolume(float v);

        public sealed class OneShot : Voice
        {
            private Sound _alias;
            private bool _live;

            public OneShot(Sound source)
            {
                _alias = Raylib.LoadSoundAlias(source);
                _live = true;
            }

            /// <summary>
            /// The flag is tested first so that Raylib is not asked about an alias already
            /// unloaded.
            /// </summary>
            public override bool IsPlaying => _live && Raylib.IsSoundPlaying(_alias);

            public override void Start() => Raylib.PlaySound(_alias);

            public override void Stop()
            {
                // Makes Stop repeatable; without it the alias would be unloaded twice, by the
                // caller and then by Update.
                if (!_live) return;
                _live = false;
                Raylib.StopSound(_alias);
                Raylib.UnloadSoundAlias(_alias);
            }

            protected override void ApplyVolume(float v)
            {
                if (_live) Raylib.SetSoundVolume(_alias, v);
            }
        }

        public sealed class Looping : Voice
        {
            private Music _music;
            private bool _live;

            public Looping(string path)
            {
                _music = Raylib.LoadMusicStream(path);
                // If the stream cannot be opened the voice is never live: its calls do nothing and
                // the next Update drops it.
                _live = Raylib.IsMusicValid(_music);
                if (_live) _music.Looping = true;
            }

            /// <summary>
            /// A loop has no end of its own, so it counts as playing until Stop.
            /// </summary>
            public override bool IsPlaying => _live;

            public override void Start()
            {
                if (_live) Raylib.PlayMusicStream(_music);
            }

            public override void Advance()
            {
                // Raylib refills a music stream's buffers only in this call; without it the loop
                // would run dry.
                if (_live) Raylib.UpdateMusicStream(_music);
            }

            public override void Stop()
            {
                if (!_live) return;
                _live = false;
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }

            protected override void ApplyVolume(float v)
            {
                if (_live) Raylib.SetMusicVolume(_music, v);
            }
        }

        public sealed class Finished : Voice
        {
            public override bool IsPlaying => false;

            public override void Start() { }

            public override void Stop() { }

            protected override void ApplyVolume(float v) { }
        }
    }
}
