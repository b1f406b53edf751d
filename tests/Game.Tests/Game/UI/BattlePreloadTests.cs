using Vantorra.Engine.Audio;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.UI;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.UI;

/// <summary>
/// The battle's load hands the window's backends what its play will show and sound, so that no frame of play waits
/// for a first upload or a first read: here the backends are stood in for, as the window's host sets them.
/// </summary>
public sealed class BattlePreloadTests : BattleFixture
{
    private readonly ReadyingBackend audio = new ReadyingBackend();

    protected override void BeforeBuild()
    {
        Runtime.Graphics.TakesPreloads = true;
        Runtime.Audio.Backend = audio;
    }

    [Fact]
    public void The_load_hands_over_every_picture_and_effect_sound_of_the_battle_once()
    {
        var asked = Runtime.Graphics.TakePreloads(new List<Texture>());

        // Every sheet of the art, and nothing twice.
        var ids = asked.Select(t => t.Id).ToHashSet();
        Assert.Equal(asked.Count, ids.Count);
        var library = SpriteLibrary.Shared;
        var sheets = library.Entries.Keys.Select(path => library.Get(path).Texture).Distinct().ToList();
        Assert.Equal(library.Entries.Values.Select(e => e.File).Distinct().Count(), sheets.Count);
        Assert.All(sheets, t => Assert.True(ids.Contains(t.Id), $"{t} of the art is not handed over at the battle's load"));
        // And whatever the battle's sprites and images show, hidden and pooled ones too (the range ring, the
        // highlights and the pick-ups are drawn by code and are not in the art).
        var shown = new List<Texture>();
        var sprites = new List<SpriteRenderer>();
        Runtime.Scenes.FindObjectsOfType(sprites, includeInactive: true);
        shown.AddRange(sprites.Where(r => r.Sprite != null).Select(r => r.Sprite!.Texture));
        var images = new List<Image>();
        Runtime.Scenes.FindObjectsOfType(images, includeInactive: true);
        shown.AddRange(images.Where(i => i.Sprite != null).Select(i => i.Sprite!.Texture));
        Assert.Contains(shown, t => t.FilePath == null);
        Assert.All(shown, t => Assert.True(ids.Contains(t.Id), $"{t} is shown in the battle but not handed over at its load"));

        // Every effect sound the code plays is readied in the sound device.
        Assert.Equal(GameSounds.EFFECTS.Order(StringComparer.Ordinal), audio.Readied.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Copies_of_a_look_drawn_by_code_share_its_picture()
    {
        // A picture made for each new copy would be made and uploaded again, and kept by the backend, every time.
        var template = BattleScreen.ItemPickUpTemplate();
        var a = template.Instantiate(null);
        var b = template.Instantiate(null);
        foreach (string part in new[] { "Glow", "Border" })
            Assert.Same(a.Transform.Find(part)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture, b.Transform.Find(part)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
    }

    /// <summary>The null backend, noting which clips it was asked to ready.</summary>
    private sealed class ReadyingBackend : IAudioBackend
    {
        private readonly NullAudioBackend inner = new NullAudioBackend();

        public List<string> Readied { get; } = new List<string>();

        public bool IsReal => false;

        public void Preload(AudioClip clip) => Readied.Add(clip.Name);

        public int Play(AudioClip clip, float volume, float pitch, bool loop) => inner.Play(clip, volume, pitch, loop);

        public void Stop(int voice) => inner.Stop(voice);

        public void Pause(int voice) => inner.Pause(voice);

        public void Resume(int voice) => inner.Resume(voice);

        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);

        public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);

        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void Update(float deltaSeconds) => inner.Update(deltaSeconds);

        public void Dispose() => inner.Dispose();
    }
}
