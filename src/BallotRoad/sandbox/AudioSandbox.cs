using System.Collections;
using System.Numerics;
using BallotRoad.Art;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The synthesised sound effects: keys 1 to 8 play pickup, key chime, cage unlock, success a, success b,
/// level failed, swish and UI click on one sound source (a new one cuts the last); J plays the two-part jingle,
/// timed by the first part's length; W writes every clip as a WAV file to the temporary folder.
/// Left alone, it plays them all in turn once. Each clip's bar bounces while it plays.
/// </summary>
public static class AudioSandbox
{
    [Sandbox("audio", "Keys 1-8 play each synthesised sound, J the success jingle, W saves them as WAV files")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 5, -12));
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddBehaviour<Camera>();

        var o = scene.CreateObject("SFX");
        var board = o.AddBehaviour<Board>();
        board.Source = o.AddBehaviour<AudioSource>();
        var clips = GameSounds.All;
        for (int i = 0; i < clips.Count; i++)
        {
            var bar = scene.CreateObject(clips[i].Name).At(new Vector3(-3.5f + i, 0, 0));
            bar.AddPart("bar", Primitives.UnitCube, new Material(Color.Lerp(Color.Blue, Color.Yellow, i / 7f)), new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1, 0.7f));
            board.Bars.Add(bar.Transform);
        }
    }

    sealed class Board : Behaviour
    {
        public AudioSource Source = null!;
        public readonly List<Transform> Bars = new();
        static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8];
        Routine? _demo, _jingle;

        protected override void Start() => _demo = StartRoutine(Demo());

        protected override void Update()
        {
            var clips = GameSounds.All;
            for (int i = 0; i < Keys.Length; i++)
                if (Input.GetKeyDown(Keys[i])) { StopDemo(); Play(clips[i]); }
            if (Input.GetKeyDown(Key.J)) { StopDemo(); PlayJingle(); }
            if (Input.GetKeyDown(Key.W)) Export();
            for (int i = 0; i < Bars.Count; i++)
            {
                bool on = Source.IsPlaying && Source.Clip == clips[i];
                float h = on ? 1.5f + 1.2f * MathF.Abs(MathF.Sin(Source.Time * 14f)) * (1 - Source.Time / clips[i].Length) : 1f;
                Bars[i].LocalScale = new Vector3(1, h, 1);
            }
        }

        void Play(AudioClip clip)
        {
            if (_jingle != null) StopRoutine(_jingle);
            Source.Loop = false;
            Source.Clip = clip;
            Source.Play();
        }

        void PlayJingle()
        {
            if (_jingle != null) StopRoutine(_jingle);
            _jingle = StartRoutine(Queue(GameSounds.SuccessA, GameSounds.SuccessB));
        }

        IEnumerator Queue(params AudioClip[] clips)
        {
            foreach (var c in clips)
            {
                Source.Clip = c;
                Source.Play();
                yield return new WaitForSeconds(c.Length);
            }
        }

        IEnumerator Demo()
        {
            yield return new WaitForSeconds(0.5f);
            foreach (var c in GameSounds.All)
            {
                Play(c);
                yield return new WaitForSeconds(c.Length + 0.35f);
            }
            PlayJingle();
        }

        void StopDemo()
        {
            if (_demo != null) StopRoutine(_demo);
            _demo = null;
        }

        void Export()
        {
            var dir = Path.Combine(Path.GetTempPath(), "ballotroad-sounds");
            Directory.CreateDirectory(dir);
            foreach (var c in GameSounds.All) c.WriteWav(Path.Combine(dir, c.Name + ".wav"));
            Runtime.Log.Write($"Sounds written to {dir}");
        }
    }
}
