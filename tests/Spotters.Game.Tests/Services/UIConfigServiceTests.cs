/*
 * Reads the view settings through UIConfigService and checks loading, caching, authored values and
 * the answers for missing keys or assets. The service is a shared instance that keeps what it has
 * loaded, so it is cleared around each test. Tests that make a second GameHost clear it once more,
 * so that nothing loaded before hides what the new host lacks. The asset manager's count of live
 * handles shows whether a setting was loaded once and whether a miss left anything behind.
 */
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Services;

/// <summary>The authored view settings, read from the repository's own assets.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class UIConfigServiceTests : IDisposable
{
    private readonly GameHost _game = new(GameHost.RepositoryRoot);
    private readonly UIConfigService _config = UIConfigService.Instance;

    public UIConfigServiceTests()
    {
        _config.Clear();
    }

    public void Dispose()
    {
        _config.Clear();
        _game.Dispose();
    }

    [Fact]
    public void Every_setting_loads_once_from_its_authored_asset()
    {
        // Capturing starts before the first property is read, because the loads happen during
        // those reads.
        using var log = new LogCapture();
        object[] first =
        [
            _config.DialogSetting, _config.CommonSpriteSetting, _config.ColorSetting, _config.AudioSettings, _config.HorCutSceneSpriteAs,
            _config.VerCutSceneSpriteAS, _config.MaterialSetting, _config.LocalizationSetting, _config.DailyChallengePropRandomRangeSetting,
            _config.PropIconOutlineSetting, _config.PriorityImageSetting, _config.AnimationCurveSetting,
        ];

        Assert.Equal(12, first.Distinct().Count());
        Assert.Same(first[0], _config.DialogSetting);
        Assert.NotSame(_config.HorCutSceneSpriteAs, _config.VerCutSceneSpriteAS);
        // One handle for each of the twelve settings. DialogSetting was read a second time above,
        // and that must not have opened another.
        Assert.Equal(12, _game.Assets.LiveCount);
        Assert.DoesNotContain(log.Lines, l => l.Contains("ViewSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void Authored_values_cover_what_the_game_asks_for()
    {
        var dialog = _config.DialogSetting;
        Assert.Equal(0.57f, dialog.WindowOpenAnimationDuration);
        Assert.Equal(0.27f, dialog.WindowCloseAnimationDuration);
        Assert.Equal(1f, dialog.DialogOpenCurve.Evaluate(1f), 3);
        Assert.Equal(0f, dialog.DialogOpenCurve.Evaluate(0f), 3);

        // Both curves ease a tween's progress, so they run from 0 to 1.
        Assert.Equal(0f, dialog.DialogCloseCurve.Evaluate(0f), 3);
        Assert.Equal(1f, dialog.DialogCloseCurve.Evaluate(1f), 3);

        var ranges = _config.DailyChallengePropRandomRangeSetting;
        for (var n = 5; n <= 10; n++)
        {
            var r = ranges.GetPropRandomRange(n);
            Assert.Equal(n, r.DifferencePointNum);
            // Checks RangeMin <= RangeMax <= n at once: a picture can't carry more pieces than it
            // has differences.
            Assert.InRange(r.RangeMax, r.RangeMin, n);
        }

        foreach (var prop in Enumerable.Range(1, 6))
        {
            Assert.False(_config.CommonSpriteSetting.GetPropSprite(prop).IsPlaceholder);
            // The text must keep its format slot, or the value passed in would not show.
            Assert.Contains("{0}", _config.LocalizationSetting.GetDailyChallengePropLocalization(prop), StringComparison.Ordinal);
            Assert.Equal(prop, _config.PropIconOutlineSetting.GetOutlineConfig(prop).PropId);
        }

        var cut = _config.VerCutSceneSpriteAS;
        // The two lists must be equally long, so that a frame and its position can share an index.
        Assert.Equal(cut.SpriteFrames.Count, cut.SpriteAnchoredPositions.Count);
        Assert.NotEqual(Spotters.Engine.Rendering.Color.White, _config.ColorSetting.RectNoticeGreenColor);
        Assert.Equal(0.6f, _config.AudioSettings.MainBGMVolumeScale);
        Assert.NotNull(_config.MaterialSetting.GetLeaderBoardTopThreeRankTMPMat(2));
        // Rank 4 is outside the top three and gives null, not a placeholder material.
        Assert.Null(_config.MaterialSetting.GetLeaderBoardTopThreeRankTMPMat(4));
    }

    /// <summary>
    /// Ids 2 and 6 select the sprite of the same number, while 0 and 7 lie outside the icons and
    /// fall back to the first.
    /// </summary>
    [Theory]
    [InlineData(0, "ShopCoin1")]
    [InlineData(7, "ShopCoin1")]
    [InlineData(2, "ShopCoin2")]
    [InlineData(6, "ShopCoin6")]
    public void Shop_coin_icons(int coinId, string sprite)
    {
        Assert.EndsWith("/" + sprite + ".png", _config.CommonSpriteSetting.GetShopCoinIcon(coinId).Path, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both arguments matter: with 3 rounds the level type decides between Trophy1 and Trophy2, and
    /// within level type 1 the rounds decide between Trophy2 and Trophy3.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "Trophy1")]
    [InlineData(1, 3, "Trophy2")]
    [InlineData(1, 2, "Trophy3")]
    public void Trophies(int levelType, int rounds, string sprite)
    {
        Assert.EndsWith("/" + sprite + ".png", _config.CommonSpriteSetting.GetTrophySprite(levelType, rounds).Path, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_keys_show_placeholders_and_log_once()
    {
        using var log = new LogCapture();

        var sprite = _config.CommonSpriteSetting.GetSprite("no_such_sprite_key");
        // The repeated request is the point here: the key may be logged only the first time,
        // however often a view asks for it.
        _config.CommonSpriteSetting.GetSprite("no_such_sprite_key");
        var text = _config.LocalizationSetting.GetLocalization("no_such_text_key");

        Assert.True(sprite.IsPlaceholder);
        Assert.Equal("[no_such_text_key]", text);
        Assert.Single(log.Lines, l => l.Contains("no_such_sprite_key", StringComparison.Ordinal));
        // No entry exists for 42 differences. The answer is a range with a maximum of 0, so
        // callers get an object and no pieces.
        Assert.Equal(0, _config.DailyChallengePropRandomRangeSetting.GetPropRandomRange(42).RangeMax);
        Assert.Null(_config.CommonSpriteSetting.GetTopThreeRankIcon(4));
    }

    [Fact]
    public void The_first_covering_priority_entry_wins()
    {
        var setting = new PriorityImageSetting
        {
            PriorityImageListConfig =
            [
                new() { RangeBeginLevel = 1, RangeEndLevel = 10, ImageIdList = [1, 2] },
                new() { RangeBeginLevel = 5, RangeEndLevel = 20, ImageIdList = [3] },
            ],
        };

        // Level 5 lies in both 1..10 and 5..20, and the earlier entry wins. Level 11 is only in
        // the second and 21 in neither, which gives null and not an empty list.
        Assert.Equal([1, 2], setting.GetPriorityImageList(5));
        Assert.Equal([3], setting.GetPriorityImageList(11));
        Assert.Null(setting.GetPriorityImageList(21));
    }

    [Fact]
    public void A_missing_settings_asset_answers_with_placeholders_and_is_asked_again()
    {
        // This host is made without the repository root, so the settings asset can't be found.
        using var game = new GameHost();
        _config.Clear();

        var sprites = _config.CommonSpriteSetting;

        Assert.True(sprites.GetShopCoinIcon(1).IsPlaceholder);
        Assert.NotSame(sprites, _config.CommonSpriteSetting);
    }

    [Fact]
    public void A_settings_asset_missing_at_first_is_loaded_once_it_appears_and_misses_hold_no_handle()
    {
        using var game = new GameHost();
        _config.Clear();

        Assert.True(_config.CommonSpriteSetting.GetShopCoinIcon(1).IsPlaceholder);
        Assert.True(_config.CommonSpriteSetting.GetShopCoinIcon(1).IsPlaceholder);
        game.Host.RunFrame();
        // Two failed loads must leave no handle open. A frame is run before the count is taken.
        Assert.Equal(0, game.Assets.LiveCount);

        var path = GameAssetPathConst.CommonSettingPath;
        // The authored file is written into the host's own assets. Clear is not called again, so
        // the next read has to retry the load by itself.
        game.WriteLoose(path, File.ReadAllText(Path.Combine(GameHost.RepositoryRoot, path)));
        var sprites = _config.CommonSpriteSetting;

        Assert.False(sprites.GetShopCoinIcon(1).IsPlaceholder);
        Assert.Same(sprites, _config.CommonSpriteSetting);
        // From here the setting is cached: reading it twice gives the same object and a single
        // handle.
        Assert.Equal(1, game.Assets.LiveCount);
    }
}
