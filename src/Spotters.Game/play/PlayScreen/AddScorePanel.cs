using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The "+N" of each find of the player, floating up from the found difference; pop-ups are pooled.</summary>
public sealed class AddScorePanel : Behaviour
{
    private readonly List<AddScoreAnimItem> _addScoreAnimItems = [];
    private GameObject? _failTapPrefab;
    private Asset? _handle;

    public IReadOnlyList<AddScoreAnimItem> Items => _addScoreAnimItems;

    public int BusyCount => _addScoreAnimItems.Count(i => !i.Unoccupied);

    public void Init()
    {
        (_failTapPrefab, _handle) = PlayScreenEffectTemplates.Load(PlayScreenEffectTemplates.AddScoreAnimPath);
        _addScoreAnimItems.Clear();
    }

    /// <summary>Shows "+<paramref name="addScore"/>" at the world position (x, y).</summary>
    public AddScoreAnimItem? ShowAddScoreAnimItem(float x, float y, int addScore)
    {
        var item = _addScoreAnimItems.Find(i => i.Unoccupied && !i.IsDestroyed);
        if (item is null)
        {
            if (_failTapPrefab is null)
                return null;

            // A copy from the start-up pool when one is idle; it goes back there at recycling.
            item = _failTapPrefab.Spawn(transform, worldPositionStays: false).GetComponent<AddScoreAnimItem>();
            if (item is null)
                return null;

            // Room in both of the label's buffers now: its second "+N" made 56 B, at a find after the level's first.
            item._addScoreTMP?.Reserve(8);
            _addScoreAnimItems.Add(item);
        }

        item.Show(new Vector3(x, y, transform.position.Z), addScore);
        return item;
    }

    public void OnRecycle()
    {
        foreach (var item in _addScoreAnimItems)
        {
            if (item.IsDestroyed)
                continue;
            item.OnRecycle();
            item.gameObject.Recycle();
        }

        _addScoreAnimItems.Clear();
        AssetManager.Instance.Unload(_handle);
        _handle = null;
        _failTapPrefab = null;
    }
}

/// <summary>One pooled "+N" pop-up; it frees itself after <see cref="Life"/> seconds.</summary>
public sealed class AddScoreAnimItem : Behaviour
{
    public const float Life = 1.1f;

    public Text? _addScoreTMP;
    public Animator? _animator;

    private bool _unoccupied = true;
    private DelayedCall? _hide;

    public bool Unoccupied => _unoccupied;

    public string Label => _addScoreTMP?.text ?? string.Empty;

    public void Show(Vector3 worldPosition, int addScore)
    {
        if (_addScoreTMP is not null)
            _addScoreTMP.SetText($"+{addScore}");
        transform.position = worldPosition;
        _unoccupied = false;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        _animator?.Play(PlayScreenEffectTemplates.AddScoreAnimState);
        _hide ??= World.Routines.Delayed(Hide);
        _hide.Start(Life);
    }

    public void OnRecycle()
    {
        _hide?.Stop();
        _unoccupied = true;
    }

    private void Hide()
    {
        if (IsDestroyed)
            return;
        gameObject.SetActive(false);
        _unoccupied = true;
    }
}
