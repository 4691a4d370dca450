/*
 * Drives real UIButtonPro instances through pointer input and host frames, then checks the sound
 * they play, the material they glow with and what a passing pointer allocates. Button builds the
 * control on a shared canvas, Press aims the pointer at its centre and runs one frame, and Tap is
 * a press followed by a release. Audio goes to a recorder, so a click is judged by its recorded
 * one-shots. The UI config and audio services are singletons, so they are cleared before and after
 * each test.
 */
using System.Numerics;
using Spotters.Engine.Audio;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.UI;

namespace Spotters.Game.Tests.UI;

/// <summary>Buttons with the authored view settings: the click sound and the press effect materials.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class ButtonSoundAndMaterialTests : IDisposable
{
    private readonly GameHost _game = new(GameHost.RepositoryRoot);
    private readonly RecordingAudio _audio = new();
    private readonly Canvas _canvas;

    public ButtonSoundAndMaterialTests()
    {
        UIConfigService.Instance.Clear();
        AudioService.Instance.Reset();
        // The recorder has to be in place before any button is tapped, or the one-shots would go
        // to the host's own audio.
        _game.Host.World.Audio = _audio;
        _canvas = UIFactory.Canvas("C");
    }

    public void Dispose()
    {
        UIConfigService.Instance.Clear();
        AudioService.Instance.Reset();
        _game.Dispose();
    }

    public enum ClickCase
    {
        Default,
        Override,
        OverrideWithoutClip,
        NotInteractable,
        Secondary,
    }

    [Theory]
    [InlineData(ClickCase.Default, "ButtonClip1", 0.8f)]
    [InlineData(ClickCase.Override, "pop", 1f)]
    [InlineData(ClickCase.OverrideWithoutClip, null, 0f)]
    [InlineData(ClickCase.NotInteractable, null, 0f)]
    [InlineData(ClickCase.Secondary, null, 0f)]
    public void A_click_plays_the_settings_click_clip_or_the_override_or_nothing(ClickCase click, string? clip, float volume)
    {
        var button = Button("B", Vector2.Zero);
        var clicks = 0;
        button.onClick = () => clicks++;
        // Both override cases set the flag, but only Override supplies a clip. The other shows
        // that the flag alone silences the button, with no fallback to the settings clip.
        button.IsOverrideClickAudio = click is ClickCase.Override or ClickCase.OverrideWithoutClip;
        if (click == ClickCase.Override)
            button.overrideClickAudio = NullAudioBackend.Instance.LoadClip("pop", [])!;
        button.interactable = click != ClickCase.NotInteractable;

        Tap(button, click == ClickCase.Secondary ? PointerButton.Secondary : PointerButton.Primary);

        // A null clip stands for silence; these cases check only the sound and leave the click
        // count unchecked.
        if (clip is null)
        {
            Assert.Empty(_audio.OneShots);
            return;
        }

        var (played, at) = Assert.Single(_audio.OneShots);
        // A match on part of the name is enough, so the recorded name may hold more than the
        // expected text.
        Assert.Contains(clip, played.Name, StringComparison.Ordinal);
        Assert.Equal(volume, at, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Each_image_glows_through_its_own_copy_of_the_settings_effect_material()
    {
        // The buttons are 300 wide and centred 800 apart, spanning -550 to -250 and 250 to 550, so
        // pressing the left one cannot touch the right one.
        var left = Button("Left", new Vector2(-400, 0), withEffectImage: true);
        var right = Button("Right", new Vector2(400, 0), withEffectImage: true);
        _game.Host.RunFrame();

        var leftImage = left.TweenGraphicImage[0];
        var rightImage = right.TweenGraphicImage[0];
        var shared = UIConfigService.Instance.MaterialSetting.UiEffectAddMaterial!.SharedMaterial;
        Assert.Equal(ShaderKind.AdditiveColor, leftImage.material!.Shader);
        // Both halves matter: the image still refers to the settings material as its shared one,
        // yet the material it draws with differs from the other image's.
        Assert.Same(shared, leftImage.sharedMaterial);
        Assert.NotSame(leftImage.material, rightImage.material);

        // The button is left held down, because the assertions below look at the pressed state and
        // a release could reset the factor.
        Press(left, PointerButton.Primary, down: true);

        Assert.Equal(UIButtonPro.PressedColorFactor, leftImage.material.GetFloat("_ColorFactor"));
        Assert.Equal(0f, rightImage.material!.GetFloat("_ColorFactor"));
        // A factor written to the shared material would show up here, and could light up other
        // images built on it.
        Assert.Equal(0f, shared.GetFloat("_ColorFactor"));
    }

    [Fact]
    public void The_pointer_passing_over_a_button_at_rest_allocates_nothing()
    {
        // A map scrolled under a still pointer moves button after button past it: each exit released a button
        // that was never pressed with fresh tweens.
        var button = Button("B", Vector2.Zero);
        var cam = UIRoot.For(_game.Host.World).Camera;
        var over = cam.ScreenToRenderer(cam.ScreenCenterOf(button.rectTransform));
        var off = over + new Vector2(400, 0);
        // Moves the pointer onto the button for one frame, then off it, and returns the bytes
        // allocated by the exit frame alone. Entering the button and setting the pointer are left
        // out of the measurement.
        long Pass()
        {
            _game.Host.World.Input.SetPointer(over);
            _game.Host.RunFrame();
            _game.Host.World.Input.SetPointer(off);
            // This counter covers only the calling thread, so work on other threads does not
            // disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first pass is a warm-up whose result is thrown away, so one-time allocations do not
        // count against the second.
        Pass();
        Assert.Equal(0, Pass());
        // Scale one shows that the passes left the button at its resting size.
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>
    /// Places a 300 by 120 button on the canvas. The effect image is optional, and it gets its
    /// UiEffect before the button is told to apply the effect.
    /// </summary>
    private UIButtonPro Button(string name, Vector2 at, bool withEffectImage = false)
    {
        var rt = UIFactory.Element(name, _canvas.rectTransform);
        rt.sizeDelta = new Vector2(300, 120);
        rt.anchoredPosition = at;
        var button = rt.Add<UIButtonPro>();
        if (withEffectImage)
        {
            var image = UIFactory.Image(name + "Look", rt);
            image.gameObject.AddComponent<UiEffect>();
            button.TweenGraphicImage.Add(image);
            button.applyGraphicImageUiEffect = true;
        }

        return button;
    }

    /// <summary>
    /// Input is only set here; the frame that follows lets the button react. The pointer button
    /// keeps its state afterwards, so a press lasts until a call with down false.
    /// </summary>
    private void Press(UIButtonPro button, PointerButton which, bool down)
    {
        var cam = UIRoot.For(_game.Host.World).Camera;
        _game.Host.World.Input.SetPointer(cam.ScreenToRenderer(cam.ScreenCenterOf(button.rectTransform)));
        _game.Host.World.Input.SetButton(which, down);
        _game.Host.RunFrame();
    }

    /// <summary>
    /// Press and release need a frame each, as setting both before a single frame would leave only
    /// the released state to be seen.
    /// </summary>
    private void Tap(UIButtonPro button, PointerButton which)
    {
        Press(button, which, down: true);
        Press(button, which, down: false);
    }
}
