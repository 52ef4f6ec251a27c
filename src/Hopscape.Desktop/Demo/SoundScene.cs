/*
 * Fills a scene with a board of sound buttons and answers their clicks with calls to the sound
 * manager. Build makes the camera, the manager and the canvas, then binds each button to a
 * SoundBoard method by name, passing a string where the method takes one. The handlers reach the
 * manager through its singleton, so they rely on Build having created it. LateUpdate copies the
 * manager's state back into the switch labels and the readout, which is why no handler writes a
 * text itself.
 */
using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Text;
using Hopscape.Engine.UI;
using Hopscape.Game;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>
/// The sound check: a button for every effect and music track of the game, the two loops, and the
/// music and sound switches as the game's screens work them, all through <see cref="SoundMng"/>.
/// </summary>
public static class SoundScene
{
    public const string Name = "Sounds";

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(26, 30, 48);

        SoundMng.Create(scene, "title");

        var canvasGo = scene.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;
        var board = canvasGo.AddComponent<SoundBoard>();

        var title = Widgets.Text(root, "Title", "Hopscape sounds", 16, new Color(255, 220, 120));
        Widgets.Place(title.Rect, Vector2.Zero, Vector2.Zero, new Vector2(12, 8), new Vector2(300, 20));
        title.Align = TextAlign.Left;

        // Effects in value order, three columns.
        var kinds = Enum.GetValues<AudioType>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var b = Widgets.ColourButton(root, kinds[i].ToString(), kinds[i].ToString(), new Color(70, 110, 200), 11);
            // Column is i % 3 and row is i / 3: i = 4 lands in column 1, row 1, at (136, 64). The
            // third column ends at 12 + 248 + 118 = 378, clear of the music column at 400.
            Widgets.Place(b.GetComponent<UIRect>()!, Vector2.Zero, Vector2.Zero, new Vector2(12 + (i % 3) * 124, 34 + (i / 3) * 30), new Vector2(118, 24));
            // The binding carries a string, so the kind travels by name and Play parses it back.
            b.GetComponent<Button>()!.OnClick.Bind(board, nameof(SoundBoard.Play), kinds[i].ToString());
        }

        // Music tracks, the loops and the switches down the right side.
        var tracks = SoundTable.ReadTracks(Runtime.Current.Logger);
        for (int i = 0; i < tracks.Count; i++)
        {
            var b = Widgets.ColourButton(root, "Track " + tracks[i].Track, "music: " + tracks[i].Track, new Color(90, 150, 100), 11);
            // Seven rows fit above the music switch at y 244: i = 6 covers 214 to 238, and i = 7
            // would start on the switch itself.
            Widgets.Place(b.GetComponent<UIRect>()!, Vector2.Zero, Vector2.Zero, new Vector2(400, 34 + i * 30), new Vector2(120, 24));
            b.GetComponent<Button>()!.OnClick.Bind(board, nameof(SoundBoard.Music), tracks[i].Track);
        }
        (string Label, string Method, string? Arg)[] controls =
        {
            ("loop: spin", nameof(SoundBoard.Loop), nameof(AudioType.spin)),
            ("loop: finish", nameof(SoundBoard.Loop), nameof(AudioType.finish)),
            ("stop loop", nameof(SoundBoard.StopLoop), null),
            ("play all", nameof(SoundBoard.PlayAll), null),
        };
        for (int i = 0; i < controls.Length; i++)
        {
            var b = Widgets.ColourButton(root, controls[i].Label, controls[i].Label, new Color(150, 110, 70), 11);
            Widgets.Place(b.GetComponent<UIRect>()!, Vector2.Zero, Vector2.Zero, new Vector2(526, 34 + i * 30), new Vector2(102, 24));
            // A null argument goes with the handlers that take no parameter.
            b.GetComponent<Button>()!.OnClick.Bind(board, controls[i].Method, controls[i].Arg);
        }
        var music = Widgets.ColourButton(root, "Music Switch", "music on", new Color(120, 80, 160), 11);
        Widgets.Place(music.GetComponent<UIRect>()!, Vector2.Zero, Vector2.Zero, new Vector2(400, 244), new Vector2(120, 24));
        music.GetComponent<Button>()!.OnClick.Bind(board, nameof(SoundBoard.SwitchMusic));
        // LateUpdate rewrites this label from the manager's state, so the "music on" given above
        // is only its starting text.
        board.MusicLabel = music.GetComponentInChildren<UIText>();
        var sound = Widgets.ColourButton(root, "Sound Switch", "sound on", new Color(120, 80, 160), 11);
        Widgets.Place(sound.GetComponent<UIRect>()!, Vector2.Zero, Vector2.Zero, new Vector2(526, 244), new Vector2(102, 24));
        sound.GetComponent<Button>()!.OnClick.Bind(board, nameof(SoundBoard.SwitchSound));
        board.SoundLabel = sound.GetComponentInChildren<UIText>();

        var readout = Widgets.Text(root, "Readout", "", 11, new Color(200, 220, 255));
        readout.Align = TextAlign.Left;
        Widgets.Place(readout.Rect, Vector2.Zero, Vector2.Zero, new Vector2(12, 300), new Vector2(616, 40));
        board.Readout = readout;
    }




    /// <summary>The board's handlers, called through the buttons' bindings.</summary>
    public sealed class SoundBoard : Component
    {
        public UIText? Readout, MusicLabel, SoundLabel;
        /// <summary>
        /// Names from the latest frame that raised any sound, kept so that the readout does not go
        /// blank in quiet frames.
        /// </summary>
        private string last = "";

        /// <summary>
        /// Throws in the caller when no manager exists; LateUpdate reads the singleton itself so
        /// that it can return instead.
        /// </summary>
        private static SoundMng Mng => Singleton<SoundMng>.singleton!;

        /// <summary>
        /// Enum.Parse is case-sensitive here and throws on an unknown name, so the argument must be
        /// the exact member name.
        /// </summary>
        public void Play(string kind) => Mng.PlayOneShot(Enum.Parse<AudioType>(kind), 1f);

        public void Loop(string kind) => Mng.PlayLoopTime(Enum.Parse<AudioType>(kind));

        public void StopLoop() => Mng.StopLoopTime();

        public void Music(string track)
        {
            Mng.PlayOneShot(AudioType.buttonClick, 1f);
            Mng.PlayMusic(track);
        }

        public void PlayAll() => StartRoutine(PlayEach());

        private IEnumerator PlayEach()
        {
            foreach (var kind in Enum.GetValues<AudioType>())
            {
                if (kind == AudioType.spin) continue; // a loop, heard from its own button
                Mng.PlayOneShot(kind, kind == AudioType.jump ? 0.7f : 1f);
                // The wait runs from the start of one effect to the start of the next, so an
                // effect longer than 0.8 s overlaps its follower. A skipped kind adds no gap.
                yield return Wait.Seconds(0.8f);
            }
        }

        // As the game's screens switch them: click first, then flip and store the switch.
        public void SwitchMusic()
        {
            Mng.PlayOneShot(AudioType.buttonClick, 1f);
            // The new state, worked out before the update: music on gives 0. The same number goes
            // to the manager and to the stored preference, so the two agree.
            int on = Mng.musicOn ? 0 : 1;
            Mng.UpdateMusicAudio(on);
            Prefs.SetInt(SoundMng.MusicKey, on);
        }

        public void SwitchSound()
        {
            Mng.PlayOneShot(AudioType.buttonClick, 1f);
            Mng.UpdateSoundAudio(!Mng.soundOn);
            // Read after the update, so what is stored is the state the manager ended up in.
            Prefs.SetInt(SoundMng.SoundKey, Mng.soundOn ? 1 : 0);
        }

        protected override void LateUpdate()
        {
            var mng = Singleton<SoundMng>.singleton;
            if (mng == null) return;
            var now = SoundMng.RaisedThisFrame;
            if (now.Count > 0) last = string.Join(", ", now);
            if (MusicLabel is not null) MusicLabel.Text = mng.musicOn ? "music on" : "music off";
            if (SoundLabel is not null) SoundLabel.Text = mng.soundOn ? "sound on" : "sound off";
            // The clip's name shows only while the source is set to loop, and is blank if it has
            // no clip.
            if (Readout is not null)
                Readout.Text = $"track: {mng.CurrentTrack}   loop: {(mng.soundAudio!.Loop ? mng.soundAudio.Clip?.Name : "none")}   voices: {mng.soundAudio.VoiceCount}\nlast: {last}";
        }
    }
}
