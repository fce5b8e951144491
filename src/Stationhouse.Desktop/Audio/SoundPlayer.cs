using Raylib_cs;
using Stationhouse.Content.Audio;
using Stationhouse.Platform;
using Stationhouse.Platform.Audio;
using PCamera = Stationhouse.Platform.Camera;
using RSound = Raylib_cs.Sound;

namespace Stationhouse.Desktop.Audio;

/// <summary>
/// Turns the engine's sound cues into sound through raylib's audio device. The bank is made on a
/// worker thread while the window starts; until it is ready the game is simply silent. Effects are
/// raylib sounds with an alias per extra voice; music loops are streams from in-memory WAV files,
/// faded in, out and across as the scene asks. Only built when the audio device is ready.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Task<SoundBank> _bankTask;
    private readonly Log _log;
    private readonly Dictionary<int, Voices> _effects = new();
    private readonly List<Loop> _loops = new();
    private readonly int[] _playedThisFrame = new int[256];
    private bool _loaded;
    private bool _failed;
    private int _nextToLoad;

    /// <summary>Sounds handed to raylib per frame once the bank is made, so loading never stalls a frame.</summary>
    private const int LoadsPerFrame = 3;

    private sealed class Voices
    {
        public required RSound[] Copies;
        public int Next;
    }

    private sealed class Loop
    {
        public required Platform.Audio.Sound Sound;
        public required Music Music;
        public required IntPtr Data;
        public float Fade;
        public bool Playing;
    }

    public SoundPlayer(Task<SoundBank> bankTask, Log log)
    {
        _bankTask = bankTask;
        _log = log;
    }

    /// <summary>Plays the cues of the frame just run and keeps the music going; call once after each engine step.</summary>
    public void Update(Engine engine, float realDeltaTime, bool paused)
    {
        if (!_loaded && !_failed) TryLoad();
        if (!_loaded) return;
        var cues = engine.Sound;
        var camera = PCamera.FindMain(engine);
        Array.Clear(_playedThisFrame);
        foreach (ref readonly var cue in cues.LastFrame)
        {
            if (cue.Sound.Kind != SoundKind.Effect || !_effects.TryGetValue(cue.Sound.Index, out var voices)) continue;
            int slot = cue.Sound.Index & 255;
            if (++_playedThisFrame[slot] > CueMix.MaxSameSoundPerFrame) continue;
            var play = CueMix.For(cue, cues, camera);
            if (play.Volume <= 0.001f) continue;
            var copy = voices.Copies[voices.Next];
            voices.Next = (voices.Next + 1) % voices.Copies.Length;
            Raylib.SetSoundVolume(copy, play.Volume);
            Raylib.SetSoundPitch(copy, play.Pitch);
            Raylib.SetSoundPan(copy, play.Pan);
            Raylib.PlaySound(copy);
        }

        float level = CueMix.MusicLevel(cues, paused);
        foreach (var loop in _loops)
        {
            bool wanted = ReferenceEquals(cues.Music, loop.Sound);
            loop.Fade = CueMix.Fade(loop.Fade, wanted, MathF.Min(realDeltaTime, 0.1f));
            if (loop.Fade > 0f && !loop.Playing)
            {
                Raylib.PlayMusicStream(loop.Music);
                loop.Playing = true;
            }
            else if (loop.Fade <= 0f && loop.Playing)
            {
                Raylib.StopMusicStream(loop.Music);
                loop.Playing = false;
            }
            if (!loop.Playing) continue;
            Raylib.SetMusicVolume(loop.Music, loop.Fade * loop.Fade * level);
            Raylib.UpdateMusicStream(loop.Music);
        }
    }

    private void TryLoad()
    {
        if (!_bankTask.IsCompleted) return;
        if (!_bankTask.IsCompletedSuccessfully)
        {
            _failed = true;
            _log.Error($"The game's sounds could not be made; it runs silent: {_bankTask.Exception?.GetBaseException().Message}");
            return;
        }
        var bank = _bankTask.Result;
        var all = Stationhouse.Game.Audio.Sounds.All;
        for (int n = 0; n < LoadsPerFrame && _nextToLoad < all.Count; n++)
        {
            var sound = all[_nextToLoad++];
            var clip = bank.Get(sound);
            if (clip is null) continue;
            byte[] wav = WavFile.Encode(clip);
            if (sound.Kind == SoundKind.Music) LoadLoop(sound, wav);
            else LoadEffect(sound, wav);
        }
        if (_nextToLoad < all.Count) return;
        _loaded = true;
        _log.Info($"Sounds ready: {_effects.Count} effects and {_loops.Count} music loops, made in {bank.BuildTime.TotalMilliseconds:0} ms.");
    }

    private void LoadEffect(Platform.Audio.Sound sound, byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Warning($"Sound {sound.Name} could not be loaded; it stays silent.");
            return;
        }
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(first))
        {
            _log.Warning($"Sound {sound.Name} could not be loaded; it stays silent.");
            return;
        }
        var copies = new RSound[Math.Clamp(sound.MaxVoices, 1, 8)];
        copies[0] = first;
        for (int i = 1; i < copies.Length; i++) copies[i] = Raylib.LoadSoundAlias(first);
        _effects[sound.Index] = new Voices { Copies = copies };
    }

    private void LoadLoop(Platform.Audio.Sound sound, byte[] wav)
    {
        // A stream decodes from its file as it plays, so the bytes must outlive this call: they are
        // copied to memory the garbage collector does not move, and freed when the stream goes.
        var data = (IntPtr)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>((void*)data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            System.Runtime.InteropServices.NativeMemory.Free((void*)data);
            _log.Warning($"Music {sound.Name} could not be loaded; it stays silent.");
            return;
        }
        music.Looping = true;
        _loops.Add(new Loop { Sound = sound, Music = music, Data = data });
    }

    public void Dispose()
    {
        foreach (var v in _effects.Values)
        {
            for (int i = v.Copies.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Copies[i]);
            Raylib.UnloadSound(v.Copies[0]);
        }
        _effects.Clear();
        foreach (var loop in _loops)
        {
            Raylib.StopMusicStream(loop.Music);
            Raylib.UnloadMusicStream(loop.Music);
            System.Runtime.InteropServices.NativeMemory.Free((void*)loop.Data);
        }
        _loops.Clear();
    }
}
