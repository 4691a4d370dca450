/*
 * Describes a kind of loot through fields that subclasses set and LootExplosion reads through the
 * properties. A burst asks GetSprites for its pictures and GetLootTarget for where to gather, the
 * latter going through LootService by the kind's enum value.
 */
using Spotters.Engine.Animation;

namespace Spotters.Game.UI.Loot;

/// <summary>A kind of loot: how many items burst, how they fly and what they show. Concrete kinds supply the
/// pictures.</summary>
public abstract class LootType
{
    public string _displayName = string.Empty;
    /// <summary>
    /// Key for the kind's registration, item template and target in LootService; two kinds with the
    /// same value replace each other.
    /// </summary>
    public LootTypeEnum _lootType = LootTypeEnum.Product;
    public int _minLootNum = 1;
    public int _maxLootNum = 10;
    /// <summary>
    /// Base outward time in seconds; multiplied by the move speed it also gives the burst distance,
    /// 0.2 units with these defaults.
    /// </summary>
    public float _explosionDuration = 0.2f;
    public float _explosionStrength = 1f;
    public float _explosionMoveSpeed = 1f;
    /// <summary>
    /// Scale shrinks from 1 to 0.6 on the way to the target.
    /// </summary>
    public AnimationCurve _moveScaleAnimationCurve = AnimationCurve.Linear(0, 1, 1, 0.6f);
    /// <summary>
    /// Items grow from 0.4 to full size while bursting out.
    /// </summary>
    public AnimationCurve _explosionScaleAnimationCurve = AnimationCurve.Linear(0, 0.4f, 1, 1);
    public AnimationCurve _lootItemAlphaCurve = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve _moveSpeedCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public LootTypeEnum LootTypeEnum => _lootType;

    public float ExplosionDuration => _explosionDuration;

    public float ExplosionMoveSpeed => _explosionMoveSpeed;

    public AnimationCurve MoveScaleAnimationCurve => _moveScaleAnimationCurve;

    public AnimationCurve ExplosionScaleAnimationCurve => _explosionScaleAnimationCurve;

    public AnimationCurve LootItemAlphaCurve => _lootItemAlphaCurve;

    public AnimationCurve MoveSpeedCurve => _moveSpeedCurve;

    /// <summary>
    /// A kind that overrides neither overload yields no items; the target and the callbacks are
    /// still notified.
    /// </summary>
    public virtual LootSprite[] GetSprites(BaseLootContextData contextData) => [];

    public virtual LootSprite[] GetSprites(int spriteNum) => [];

    /// <summary>The target registered for this kind, or null.</summary>
    public ILootTarget? GetLootTarget() => LootService.HasInstance ? LootService.Instance.GetTarget(_lootType)?.GetComponent<ILootTarget>() : null;

    /// <summary>
    /// False as well when the registered object lacks an ILootTarget component or no LootService
    /// exists.
    /// </summary>
    public bool IsExistLootTarget() => GetLootTarget() is not null;
}
