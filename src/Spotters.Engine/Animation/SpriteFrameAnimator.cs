using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Animation;

/// <summary>One frame of a flip-book: a sprite, optionally placed at its own anchored position.</summary>
public readonly record struct SpriteFrame(Sprite Sprite, Vector2? AnchoredPosition = null);

/// <summary>Plays frames on the image of its object at <see cref="frameRate"/>; raises <see cref="onCycleEnd"/> each
/// time the last frame has shown its time.</summary>
public sealed class SpriteFrameAnimator : Behaviour
{
    private float _time;
    private int _shown = -1;

    public List<SpriteFrame> frames { get; private set; } = [];

    public float frameRate { get; set; } = 12f;

    public bool loop { get; set; } = true;

    public bool playOnEnable { get; set; }

    public bool isPlaying { get; private set; }

    public int currentFrame => Math.Max(0, _shown);

    public event Action? onCycleEnd;

    /// <summary>A frame has just been put on the image, before it is drawn: frames that share one texture fill it
    /// here.</summary>
    public event Action<SpriteFrame>? onFrameShown;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        frames = [.. frames];
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable)
            Play();
    }

    public void Play()
    {
        isPlaying = true;
        Show(Math.Max(0, _shown));
    }

    public void Stop() => isPlaying = false;

    /// <summary>Back to the first frame (shown at once).</summary>
    public void Rewind()
    {
        _time = 0;
        _shown = -1;
        if (frames.Count > 0)
            Show(0);
    }

    protected internal override void Update() => Advance(World.Time.DeltaTime);

    public void Advance(float dt)
    {
        if (!isPlaying || frames.Count == 0 || frameRate <= 0)
            return;
        _time += dt;
        var cycle = frames.Count / frameRate;
        while (_time >= cycle)
        {
            RaiseCycleEnd();
            if (!loop)
            {
                _time = cycle;
                isPlaying = false;
                Show(frames.Count - 1);
                return;
            }

            _time -= cycle;
        }

        Show(Math.Min(frames.Count - 1, (int)(_time * frameRate)));
    }

    private void Show(int index)
    {
        if (index == _shown || frames.Count == 0)
            return;
        _shown = index;
        var frame = frames[index];
        if (GetComponent<Image>() is { } image)
            image.sprite = frame.Sprite;
        if (frame.AnchoredPosition is { } p && transform is RectTransform rt)
            rt.anchoredPosition = p;
        onFrameShown?.Invoke(frame);
    }

    private void RaiseCycleEnd()
    {
        try
        {
            onCycleEnd?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[SpriteFrameAnimator] onCycleEnd");
        }
    }
}
