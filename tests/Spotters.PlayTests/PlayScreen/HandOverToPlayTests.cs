using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>
/// From the tap on Play to the first picture, the play screen's heavy set-up steps each take a frame of their own
/// while the match screen shows (its template a part a frame), and the frame that hands over to play opens the
/// screens from what was made ahead: nothing built, copied or read from a bundle there. The pictures and the reveal
/// are decoded on workers only; the reveal's frames and each of the two pictures are uploaded in frames of their own,
/// the pictures before the frame that shows them. Frames are counted, not timed: time is driven.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class HandOverToPlayTests
{
    private const DialogID PlayScreenId = DialogID.DialgoID_UIPlayScreenDialog;
    private const DialogID TargetId = DialogID.DialogID_UIChampionshipLevelTargetDialog;

    [Fact]
    public void FromTheTapOnPlayToTheFirstPictureNoFrameTakesTwoSetUpSteps()
    {
        using var play = new PlayTest();
        play.Launch();
        var device = new DecodingDevice(play.Host.Renderer);
        play.Host.World.Graphics = device;
        _ = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        LevelScript.UseServerPictures(knockout);
        play.User.CurLevelId = knockout.LevelID;
        var manager = UIManager.Instance;
        var assets = AssetManager.Instance;
        Assert.False(manager.IsTemplateBuilt(PlayScreenId));

        play.Tap(UIMainDialog.PlayButtonName);
        Assert.Equal(knockout.LevelID, play.Game.CurLevelId);
        var steps = new List<(int Frame, List<string> Done)>();
        GameObject? copy = null;
        var handOver = -1;
        var syncLoadsAtHandOver = -1;
        var openedCopy = false;
        List<LevelDifferencePanel>? panelsAhead = null;
        var panelsTaken = false;
        for (var frame = 1; manager.GetDialog<UIPlayScreenDialog>() is not { IsImageShown: true, IsLoading: false } || device.Pending > 0; frame++)
        {
            Assert.True(frame < 2000, "the first picture never showed");
            var before = (Play: manager.IsTemplateBuilt(PlayScreenId), Copy: manager.CopiedAhead(PlayScreenId), Target: manager.IsTemplateBuilt(TargetId),
                Open: manager.GetDialog(PlayScreenId) is not null, Loads: assets.SyncLoadCount, Pictures: device.Pictures, Reveal: device.RevealFrames,
                Shown: manager.GetDialog<UIPlayScreenDialog>() is { IsImageShown: true });
            play.RunFrames(1);
            var done = new List<string>();
            if (!before.Play && manager.IsTemplateBuilt(PlayScreenId))
                done.Add("play screen template");
            if (before.Copy is null && manager.CopiedAhead(PlayScreenId) is { } made)
            {
                copy = made;
                done.Add("play screen copy");
            }

            if (panelsAhead is null && copy?.GetComponent<UIPlayScreenDialog>() is { PanelsAhead.Count: > 0 } waiting)
                panelsAhead = [.. waiting.PanelsAhead];
            if (!before.Target && manager.IsTemplateBuilt(TargetId))
                done.Add("target screen template");
            if (!before.Open && manager.GetDialog(PlayScreenId) is { } opened)
            {
                handOver = frame;
                syncLoadsAtHandOver = assets.SyncLoadCount - before.Loads;
                openedCopy = copy is not null && ReferenceEquals(copy, opened.gameObject);
                panelsTaken = panelsAhead is { Count: > 0 } && panelsAhead.SequenceEqual(((UIPlayScreenDialog)opened).LevelDifferencePanels);
                done.Add("play screen open");
            }

            for (var i = before.Pictures; i < device.Pictures; i++)
                done.Add("picture uploaded");
            if (!before.Shown && manager.GetDialog<UIPlayScreenDialog>() is { IsImageShown: true })
                done.Add("first picture shown");
            Assert.InRange(device.RevealFrames - before.Reveal, 0, 1);
            if (done.Count > 0)
                steps.Add((frame, done));
        }

        Assert.True(handOver > 0, "the play screen opened");
        Assert.Equal(0, syncLoadsAtHandOver);
        Assert.Equal(["play screen template", "play screen copy", "target screen template", "play screen open", "picture uploaded", "picture uploaded", "first picture shown"], steps.SelectMany(s => s.Done));
        Assert.All(steps, s => Assert.Single(s.Done));
        Assert.True(openedCopy, "the play screen opened as the copy made ahead");
        Assert.True(panelsTaken, "the competitors' panels opened as made ahead");
        Assert.Equal(2, device.Pictures);
        Assert.Equal(Spotters.Game.Services.UIConfigService.Instance.VerCutSceneSpriteAS.SpriteFrames.Count, device.RevealFrames);
        Assert.Equal(0, device.DecodedOnTheMainThread);
    }

    /// <summary>
    /// The timed challenge's Play button opens the play screen in the frame of the tap, with no match screen: it is
    /// made ahead under the challenge's map, so that frame takes the copy and reads nothing; the pictures then go up
    /// a frame each before the frame that shows them.
    /// </summary>
    [Fact]
    public void TheTimedChallengesPlayButtonOpensThePlayScreenMadeAheadUnderItsMap()
    {
        using var play = new PlayTest();
        play.Launch();
        var device = new DecodingDevice(play.Host.Renderer);
        play.Host.World.Graphics = device;
        _ = new LevelScript(play).OnTheMap();
        var user = play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        var manager = UIManager.Instance;
        var assets = AssetManager.Instance;
        ((UIMainDialog)manager.GetDialog(DialogID.DialogID_UIMainDialog)!)._timedChallengeEnterButton!.RefreshCountDownState();
        play.Tap(Spotters.Game.Meta.MainScreen.Panels.TimedChallengeEnterButton.ButtonName + "Button");
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UITimedChallengeMapDialog && manager.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, "the challenge's map", 5);
        Assert.Null(manager.CopiedAhead(PlayScreenId));
        play.RunUntil(() => manager.CopiedAhead(PlayScreenId) is not null && manager.IsTemplateBuilt(TargetId), "the play screen made under the map", 5);
        play.RunFrames(10);
        var copy = manager.CopiedAhead(PlayScreenId);

        var loads = assets.SyncLoadCount;
        play.Tap(Spotters.Game.Meta.TimedChallenge.UITimedChallengeMapDialog.PlayButtonName);
        var screen = manager.GetDialog<UIPlayScreenDialog>();
        Assert.NotNull(screen);
        Assert.Same(copy, screen.gameObject);
        Assert.Equal(0, assets.SyncLoadCount - loads);

        var steps = new List<string>();
        for (var frame = 1; screen is not { IsImageShown: true, IsLoading: false } || device.Pending > 0; frame++)
        {
            Assert.True(frame < 2000, "the first picture never showed");
            var before = (device.Pictures, screen.IsImageShown);
            play.RunFrames(1);
            var done = Enumerable.Repeat("picture uploaded", device.Pictures - before.Pictures).ToList();
            if (!before.IsImageShown && screen.IsImageShown)
                done.Add("first picture shown");
            Assert.True(done.Count <= 1, $"frame {frame}: {string.Join(", ", done)}");
            steps.AddRange(done);
        }

        Assert.Equal(["picture uploaded", "picture uploaded", "first picture shown"], steps);
        Assert.Equal(0, device.DecodedOnTheMainThread);
    }

    /// <summary>
    /// The play screen's template built a part a frame, whole or finished at once by an opening after some of its
    /// parts, is the tree its builder makes at once: the same objects, components, placements and references; and
    /// its copy made a part a frame, whole or finished by the opening, is the template again.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(5, 3)]
    [InlineData(9, 1)]
    public void ThePlayScreensTemplateAndItsCopyMadeInPartsAreTheOnesMadeAtOnce(int templateParts, int copyParts)
    {
        using var play = new PlayTest();
        play.Launch();
        _ = new LevelScript(play).OnTheMap();
        var manager = UIManager.Instance;
        Assert.False(manager.IsTemplateBuilt(PlayScreenId));
        var parts = InParts(play, templateParts, () => manager.BuildTemplateStep(PlayScreenId));
        Assert.Equal(templateParts < 0, manager.IsTemplateBuilt(PlayScreenId));
        if (templateParts < 0)
            Assert.True(parts >= 10, $"the template built in {parts} parts");
        Assert.True(manager.BuildTemplateAhead(PlayScreenId));
        parts = InParts(play, copyParts, () => manager.CopyAheadStep(PlayScreenId));
        Assert.Equal(copyParts < 0, manager.CopiedAhead(PlayScreenId) is not null);
        if (copyParts < 0)
            Assert.True(parts > 3, $"the copy made in {parts} parts");
        Assert.True(manager.CopyAhead(PlayScreenId));
        var copy = manager.CopiedAhead(PlayScreenId)!;
        var template = copy.transform.parent!.Children.Single(c => c.gameObject != copy && string.Equals(c.gameObject.name, copy.name, StringComparison.Ordinal)).gameObject;

        var holder = GameObject.Create("AtOnce", null);
        holder.SetActive(false);
        var atOnce = PlayScreenTemplate.Build(holder.transform);
        Assert.Equal(Describe(atOnce), Describe(template));
        Assert.Equal(Describe(template), Describe(copy));
        Assert.False(copy.activeInHierarchy);
    }

    /// <summary>Runs <paramref name="step"/> once a frame, <paramref name="parts"/> times or (negative) until done;
    /// the number of parts it ran.</summary>
    private static int InParts(PlayTest play, int parts, Func<bool> step)
    {
        var ran = 0;
        while (parts < 0 || ran < parts)
        {
            ran++;
            if (step())
                break;
            play.RunFrames(1);
        }

        return ran;
    }

    // Worked out from other fields and kept: a transform's placement, a component's own transform looked up once.
    private static readonly HashSet<string> s_caches = new(StringComparer.Ordinal) { "_localToWorld", "_worldDirty", "_rectDirty", "_rectParent", "_rect", "_reference", "_rectTransform" };

    /// <summary>Every object of a tree by its path: active flag, components, and each component's fields (references
    /// into the tree by path, others by value).</summary>
    private static List<string> Describe(GameObject root)
    {
        var paths = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        Index(root.transform, "~", paths);
        var lines = new List<string>();
        foreach (var (obj, path) in paths)
        {
            if (obj is not Transform t)
                continue;
            lines.Add($"{path} active={t.gameObject.activeSelf}");
            foreach (var c in t.gameObject.Components)
            {
                for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
                {
                    foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    {
                        if (!s_caches.Contains(f.Name))
                            lines.Add($"{path} {c.GetType().Name}.{f.Name}={Value(f.GetValue(c), paths)}");
                    }
                }
            }
        }

        return lines;
    }

    private static void Index(Transform t, string path, Dictionary<EngineObject, string> paths)
    {
        paths[t] = path;
        paths[t.gameObject] = path + "#go";
        var index = 0;
        foreach (var c in t.gameObject.Components)
            paths.TryAdd(c, $"{path}#{index++}:{c.GetType().Name}");
        var i = 0;
        foreach (var child in t.Children)
            Index(child, $"{path}/{i++}:{child.gameObject.name}", paths);
    }

    private static string Value(object? value, Dictionary<EngineObject, string> paths) => value switch
    {
        null => "null",
        EngineObject e => paths.TryGetValue(e, out var p) ? p : "outside:" + e.GetType().Name,
        string text => '"' + text + '"',
        Delegate => "delegate",
        System.Collections.IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(v => Value(v, paths))) + "]",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ when value.GetType().IsValueType => value.ToString() ?? string.Empty,
        Sprite sprite => "sprite:" + sprite.Name,
        _ => value.GetType().Name,
    };

    /// <summary>The headless renderer, decoding images to blank pixels of their own size, counting where and what.</summary>
    private sealed class DecodingDevice(RecordingRenderer inner) : IGraphicsDevice
    {
        private readonly int _mainThread = Environment.CurrentManagedThreadId;
        private int _decodedOnMain;
        private int _decoding;

        public bool DecodesImages => true;

        public int DecodedOnTheMainThread => Volatile.Read(ref _decodedOnMain);

        /// <summary>Decodes under way.</summary>
        public int Pending => Volatile.Read(ref _decoding);

        /// <summary>Textures of whole pictures (the pair's two) made from decoded pixels.</summary>
        public int Pictures { get; private set; }

        public int RevealFrames { get; private set; }

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name) => DecodeImage(imageFileBytes, name, 1f);

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name, float scale)
        {
            Interlocked.Increment(ref _decoding);
            try
            {
                if (Environment.CurrentManagedThreadId == _mainThread)
                    Interlocked.Increment(ref _decodedOnMain);
                if (!ImagePixels.TryReadPngSize(imageFileBytes, out var w, out var h))
                    return null;
                w = Math.Max(1, (int)(w * scale));
                h = Math.Max(1, (int)(h * scale));
                return new DecodedImage(w, h, new byte[w * h * 4]);
            }
            finally
            {
                Interlocked.Decrement(ref _decoding);
            }
        }

        public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            if (string.Equals(name, DifferenceItem.BaseTextureName, StringComparison.Ordinal))
                Pictures++;
            else if (name.Contains("CutScene", StringComparison.OrdinalIgnoreCase))
                RevealFrames++;
            return inner.CreateTexture(width, height, rgba, name);
        }

        public ITexture? LoadTexture(byte[] imageFileBytes, string name) => inner.LoadTexture(imageFileBytes, name);

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => inner.LoadFont(ttfBytes, baseSize, name);

        public Vector2 MeasureText(IFont? font, string text, float size) => inner.MeasureText(font, text, size);

        public IRenderTarget? CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);
    }
}
