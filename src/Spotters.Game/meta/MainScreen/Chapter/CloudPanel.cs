using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.MainScreen.Chapter;

/// <summary>The clouds over the chapters not yet unlocked; a chapter's unlock blurs its cloud and blows it away.</summary>
public sealed class CloudPanel : Behaviour
{
    public const string PanelName = "CloudPanel";
    public const string BlurSize = "_BlurSize";
    public const float UnlockSeconds = 2.2f;

    /// <summary>The x of chapter c's cloud at index c - 1 in the strip; the map sets them from its layout.</summary>
    public int[] _cloudPosXArray = [0, -1903, 2072, 6053];
    public GameObject? _cloudTemplate;
    public Material _cloudMat = new(ShaderKind.Blur, "cloud_blur");

    private Dictionary<int, CloudItem> _chapterItemDic = [];

    public IReadOnlyDictionary<int, CloudItem> Clouds => _chapterItemDic;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // A copy keeps its own clouds, positions and blur.
        _chapterItemDic = [];
        _cloudPosXArray = [.. _cloudPosXArray];
        _cloudMat = _cloudMat.Clone();
    }

    /// <summary>One cloud per chapter from the first locked one to the last; unlocked chapters get none.</summary>
    public void InitCloudPanel()
    {
        if (_cloudTemplate is null || GameService.Instance.UserData is not { } user)
            return;
        for (var c = user.ChapterData.MaxUnlockChapterId + 1; c <= DataManager.Instance.MaxChapter; c++)
        {
            if (_chapterItemDic.ContainsKey(c))
                continue;
            if (c > _cloudPosXArray.Length)
            {
                Log.Error($"[CloudPanel] no cloud position for chapter {c}");
                break;
            }

            var cloud = Objects.Instantiate(_cloudTemplate, transform);
            cloud.name = CloudItem.NameOf(c);
            cloud.SetActive(true);
            var rt = (RectTransform)cloud.transform;
            rt.localScale = Vector3.One;
            rt.anchoredPosition = new Vector2(_cloudPosXArray[c - 1], 0);
            var item = cloud.GetComponent<CloudItem>()!;
            item.SetMaterial(_cloudMat);
            _chapterItemDic[c] = item;
        }
    }

    /// <summary>The cloud of <paramref name="chapter"/> stops bobbing, blurs and flies off; hidden after 2.2 s.</summary>
    public IEnumerator PlayUnlockChapterAnim(int chapter)
    {
        if (!_chapterItemDic.TryGetValue(chapter, out var cloud) || !cloud.gameObject.activeSelf)
            yield break;
        cloud.StopCloudIdleAnim();
        cloud.PlayCloudUnlockAnim();
        _cloudMat.SetFloat(BlurSize, 1f);
        yield return new WaitForSeconds(UnlockSeconds);
        _cloudMat.SetFloat(BlurSize, 0f);
        if (cloud.Alive())
            cloud.gameObject.SetActive(false);
    }

    /// <summary>The panel spans the strip; its origin is the strip's left edge at mid-height.</summary>
    public static CloudPanel Build(RectTransform strip)
    {
        var rt = UIFactory.Element(PanelName, strip);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var panel = rt.Add<CloudPanel>();
        var holder = new GameObject("CloudTemplates");
        holder.transform.SetParent(rt, worldPositionStays: false);
        holder.SetActive(false);
        panel._cloudTemplate = CloudItem.Build(holder.transform).gameObject;
        return panel;
    }

    internal static string Name(int c) => c.ToString(CultureInfo.InvariantCulture);
}
