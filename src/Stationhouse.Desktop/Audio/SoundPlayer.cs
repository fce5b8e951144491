using Raylib_cs;
using Stationhouse.Content.Audio;
using Stationhouse.Platform;
using Stationhouse.Platform.Audio;
using PCamera = Stationhouse.Platform.Camera;
using RSound = Raylib_cs.Sound;

namespace Stationhouse.Desktop.Audio;

/// <summary>
/// Turns the engine's sound cues into sound through raylib's audio device. The bank is made on
/// worker threads while the window starts, in two rounds: first what the opening scene plays, then
/// the rest (the other scene's music and round), so the opening scene is heard as early as it can
/// be; until a sound is ready it is simply silent. Effects are
/// raylib sounds with an alias per extra voice; music loops are streams from in-memory WAV files,
/// faded in, out and across as the scene asks. Only built when the audio device is ready.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Task<SoundBank> _firstTask;
    private readonly Task<SoundBank> _wholeTask;
    private readonly HashSet<int> _loadedSounds = new();
    private int _round;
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

    public SoundPlayer(Task<SoundBank> first, Task<SoundBank> whole, Log log)
    {
        _firstTask = first;
        _wholeTask = whole;
        _log = log;
    }

    /// <summary>Starts making the bank, the sounds of the scene the window opens on first.</summary>
    public static SoundPlayer Start(bool arenaFirst, Log log)
    {
        var (first, whole) = SoundBank.BuildInTwoRounds(arenaFirst ? SoundBank.ArenaFirst : SoundBank.StationFirst);
        return new SoundPlayer(first, whole, log);
    }

    /// <summary>Plays the cues of the frame just run and keeps the music going; call once after each engine step.</summary>
    public void Update(Engine engine, float realDeltaTime, bool paused)
    {
        if (!_loaded && !_failed) TryLoad();
        if (_effects.Count == 0 && _loops.Count == 0) return;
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
        var task = _round == 0 ? _firstTask : _wholeTask;
        if (!task.IsCompleted) return;
        if (!task.IsCompletedSuccessfully)
        {
            _failed = true;
            _log.Error($"The game's sounds could not be made; it runs silent: {task.Exception?.GetBaseException().Message}");
            return;
        }
        var bank = task.Result;
        var all = Stationhouse.Game.Audio.Sounds.All;
        for (int n = 0; n < LoadsPerFrame && _nextToLoad < all.Count; _nextToLoad++)
        {
            var sound = all[_nextToLoad];
            var clip = bank.Get(sound);
            if (clip is null || !_loadedSounds.Add(sound.Index)) continue;
            n++;
            byte[] wav = WavFile.Encode(clip);
            if (sound.Kind == SoundKind.Music) LoadLoop(sound, wav);
            else LoadEffect(sound, wav);
        }
        if (_nextToLoad < all.Count) return;
        if (_round == 0)
        {
            _log.Info($"Sounds of the opening scene ready: {bank.Clips.Count} made in {bank.BuildTime.TotalMilliseconds:0} ms.");
            _round = 1;
            _nextToLoad = 0;
            return;
        }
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
