/*
 * Acts as the landing point of a burst on a UI counter. LootExplosion first calls
 * OnCollectableItemSpawned, then reads the world rectangle to aim at, calls DidCollect for each
 * landing item and ends with OnLootFinished. Collected runs on across bursts, while Finished is
 * reset at each start.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Loot;

/// <summary>A counter that gathers a burst: it pulses at every item it collects.</summary>
public sealed class CounterLootTarget : Behaviour, ILootTarget
{
    public const float PulseScale = 1.15f;
    public const float PulseSeconds = 0.08f;

    private readonly Vector3[] _corners = new Vector3[4];

    public int Collected { get; private set; }

    public bool Spawned { get; private set; }

    public bool Finished { get; private set; }

    public Rect GetLootTargetWorldRect()
    {
        ((RectTransform)transform).GetWorldCorners(_corners);
        // Corners 0 and 2 are diagonally opposite, so their difference gives width and height.
        return new Rect(_corners[0].X, _corners[0].Y, _corners[2].X - _corners[0].X, _corners[2].Y - _corners[0].Y);
    }

    public void OnCollectableItemSpawned()
    {
        Spawned = true;
        Finished = false;
    }

    public void DidCollect()
    {
        Collected++;
        // Landings can overlap a running pulse; killing it and resetting the scale keeps the next
        // one from starting at an enlarged size.
        Tweens.Kill(transform);
        transform.localScale = Vector3.One;
        Tweens.Sequence()
            .Append(transform.TweenScale(PulseScale, PulseSeconds))
            .Append(transform.TweenScale(1f, PulseSeconds))
            .SetTarget(transform);
    }

    public void OnLootFinished() => Finished = true;

    public Transform GetTargetTrans() => transform;
}
