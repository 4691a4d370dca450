/*
 * Loads the real settings through UIConfigService and compares them with the art and audio
 * manifests, the shipped tables and the keys written in the game's source. Reflection gathers the
 * sprite, clip and material members, so a new one is checked without being listed here, although
 * fixed counts may need updating. Most of the checks collect failure messages and assert on the
 * list at the end, so one run reports every problem they find. The settings service is a singleton
 * shared with other tests, which is why it is cleared around each one.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Spotters.Engine.Audio;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.ViewSettingsAssets;

/// <summary>
/// The shipped view settings against the shipped art, sound and tables: everything a setting names must be a file
/// that loads through the game's own asset path, so a renamed sprite or clip fails here instead of on screen.
/// </summary>
[Collection(SceneServicesCollection.Name)]
public sealed partial class ViewSettingsAssetsTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so a host is in place when settings are first
    /// read.
    /// </summary>
    private readonly GameHost _game = new(GameHost.RepositoryRoot);
    private readonly UIConfigService _config = UIConfigService.Instance;

    public ViewSettingsAssetsTests()
    {
        // Drops settings cached by an earlier test, so that they are loaded again through this
        // test's host.
        _config.Clear();
    }

    public void Dispose()
    {
        _config.Clear();
        _game.Dispose();
    }

    [Fact]
    public void Every_sprite_the_settings_name_loads_at_its_drawn_size()
    {
        // Keyed by path because that is what a setting stores; the comparison is ordinal, so a
        // difference in letter case counts as a missing sprite.
        var drawn = ReadManifest("Assets/GameResources/Art/art_manifest.json").GetProperty("sprites").EnumerateObject()
            .ToDictionary(s => s.Value.GetProperty("path").GetString()!, s => (W: s.Value.GetProperty("width").GetInt32(), H: s.Value.GetProperty("height").GetInt32()), StringComparer.Ordinal);
        var named = NamedSprites().ToList();
        var failures = new List<string>();

        foreach (var (name, sprite, sameName) in named)
        {
            // An unset reference has no path to look up, so it is reported and the remaining
            // checks are skipped.
            if (sprite is null || sprite.IsPlaceholder || string.IsNullOrEmpty(sprite.Path))
            {
                failures.Add($"{name}: not set");
                continue;
            }

            if (!drawn.TryGetValue(sprite.Path, out var size))
            {
                failures.Add($"{name}: {sprite.Path} is not a generated sprite");
                continue;
            }

            // A named field or prop key shows the sprite drawn under that name, so two sprites cannot swap unnoticed.
            if (sameName is not null && !string.Equals(sameName, Path.GetFileNameWithoutExtension(sprite.Path), StringComparison.Ordinal))
                failures.Add($"{name}: shows {Path.GetFileNameWithoutExtension(sprite.Path)}");

            // Loads through the game's asset service rather than from disk, so a file that exists
            // but cannot be loaded, or has another size than the manifest says, fails too.
            var texture = _game.Assets.Load<ITexture>(sprite.Path).GetAsset<ITexture>();
            if (texture is null || texture.Width != size.W || texture.Height != size.H)
                failures.Add($"{name}: {sprite.Path} loads as {texture?.Width}x{texture?.Height}, drawn {size.W}x{size.H}");
        }

        Assert.Empty(failures);
        // Guards against passing with nothing checked, should the reflection or the dictionaries
        // come back nearly empty.
        Assert.True(named.Count > 100, $"only {named.Count} sprites were checked");
    }

    [Fact]
    public void Every_clip_of_the_audio_settings_loads_with_its_generated_length()
    {
        // The manifest names the settings property each clip belongs to, so the lookup below goes
        // by property name and not by file.
        var generated = ReadManifest("Assets/GameResources/Audio/audio_manifest.json").GetProperty("clips").EnumerateArray()
            .ToDictionary(c => c.GetProperty("field").GetString()!, c => c.GetProperty("seconds").GetSingle(), StringComparer.Ordinal);
        var audio = _config.AudioSettings;
        // Picks only properties declared exactly as IAudioClip; one declared with another type
        // would go unchecked.
        var clips = typeof(AudioSetting).GetProperties().Where(p => p.PropertyType == typeof(IAudioClip)).ToList();
        var failures = new List<string>();

        foreach (var field in clips)
        {
            var clip = (IAudioClip?)field.GetValue(audio);
            if (clip is null || clip.Length <= 0f)
                failures.Add($"{field.Name}: {(clip is null ? "does not load" : "is empty")}");
            else if (!generated.TryGetValue(field.Name, out var seconds) || Math.Abs(seconds - clip.Length) > 0.01f)
                failures.Add($"{field.Name}: {clip.Length:0.###} s, not the generated clip");
        }

        Assert.Empty(failures);
        // Adding or removing a clip property means changing this number, which also catches a
        // property whose type has changed.
        Assert.Equal(26, clips.Count);
    }

    [Fact]
    public void Every_prop_of_the_daily_challenges_and_every_key_the_game_names_is_authored()
    {
        var tables = ShippedTables.LoadFromAssets();
        Assert.Empty(tables.FailedTables);
        // A challenge day may have no data, which counts as an empty list. Repeated props are
        // reduced to one, so each is reported at most once per kind of failure.
        var props = tables.DailyChallenges!.Values.SelectMany(d => d.ChallengeDatas ?? []).Select(c => c.PropId).Distinct().Order().ToList();
        Assert.NotEmpty(props);
        var sprites = _config.CommonSpriteSetting;
        var texts = _config.LocalizationSetting.LocalizationDic;
        var outlines = _config.PropIconOutlineSetting;
        var failures = new List<string>();

        foreach (var prop in props)
        {
            // Prop 3, for instance, needs a sprite under "prop_3" and a text under
            // "daily_challenge_prop_3".
            if (!sprites._propSpriteSettingDictionary.ContainsKey(Key("prop_{0}", prop)))
                failures.Add($"prop {prop}: no sprite");
            // The text must hold a literal {0}, the slot into which the count is formatted;
            // without it the number would not appear.
            if (!texts.TryGetValue(Key("daily_challenge_prop_{0}", prop), out var text) || !text.Contains("{0}", StringComparison.Ordinal))
                failures.Add($"prop {prop}: no text with the count");
            // Catches both a missing outline, where the left side is null, and an entry filed
            // under one prop while carrying the id of another.
            if (outlines._propIconOutlineConfigDic.GetValueOrDefault(prop)?.PropId != prop)
                failures.Add($"prop {prop}: no outline");
        }

        // Works from the source text, so a key that is misspelt in a call fails here even if no
        // test runs that call.
        var (textKeys, spriteKeys) = KeysNamedInGameCode();
        failures.AddRange(textKeys.Where(k => !texts.ContainsKey(k)).Select(k => $"text '{k}' is named in code but not authored"));
        failures.AddRange(spriteKeys.Where(k => !sprites.CommonSpriteDic.ContainsKey(k)).Select(k => $"sprite '{k}' is named in code but not authored"));
        failures.AddRange(texts.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => $"text '{t.Key}' is empty"));

        Assert.Empty(failures);
    }

    [Fact]
    public void The_effect_materials_load_by_path()
    {
        var materials = _config.MaterialSetting;

        Assert.All(new[] { materials.UiEffectAddMaterial, materials.UiEffectFastBlurMaterial, materials.UiShinyFactorMaterial }, m => Assert.False(string.IsNullOrEmpty(m?.Shader)));
    }

    [Fact]
    public void Every_authored_material_reaches_the_renderer_as_a_known_effect_with_its_parameters()
    {
        // Must start before the materials are used, because an unknown effect is reported only
        // through the log.
        using var log = new LogCapture();
        var materials = _config.MaterialSetting;
        // Names starting with an underscore are left out of the field search, and the three effect
        // materials are added by hand through their own members.
        var authored = typeof(MaterialSetting).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(MaterialAsset) && !f.Name.StartsWith('_'))
            .Select(f => (MaterialAsset?)f.GetValue(materials))
            .Concat([materials.UiEffectAddMaterial, materials.UiEffectFastBlurMaterial, materials.UiShinyFactorMaterial])
            .ToList();

        // Changes whenever a material is added to or removed from the settings.
        Assert.Equal(13, authored.Count);
        foreach (var asset in authored)
        {
            Assert.NotNull(asset);
            var material = asset.SharedMaterial;
            // Reads each authored parameter back from the runtime material, so a value lost in the
            // conversion fails under its own name.
            Assert.All(asset.Floats, p => Assert.Equal(p.Value, material.GetFloat(p.Key)));
            Assert.All(asset.Colors, p => Assert.Equal(p.Value, material.GetColor(p.Key, Color.Clear)));
        }

        Assert.DoesNotContain(log.Lines, l => l.Contains("unknown effect", StringComparison.Ordinal));
        Assert.Equal(ShaderKind.Grey, materials.GreyMaterial!.SharedMaterial.Shader);
        Assert.Equal(1f, materials.GreyMaterial.SharedMaterial.GetFloat("_Amount"));
        Assert.Equal(ShaderKind.TextOutline, materials.GetLeaderBoardTopThreeRankTMPMat(1)!.SharedMaterial.Shader);
        Assert.Equal(ShaderKind.AdditiveColor, materials.UiEffectAddMaterial!.SharedMaterial.Shader);
    }

    [Fact]
    public void Images_given_one_settings_material_each_draw_with_a_copy_of_their_own()
    {
        var grey = _config.MaterialSetting.GreyMaterial!;
        var canvas = Spotters.Engine.UI.UIFactory.Canvas("C");
        var a = Spotters.Engine.UI.UIFactory.Image("A", canvas.transform);
        var b = Spotters.Engine.UI.UIFactory.Image("B", canvas.transform);

        // SetMaterial returns the image's own copy. The parameter is changed on that copy to show
        // that neither the other image nor the shared material follows.
        var copy = a.SetMaterial(grey);
        b.SetMaterial(grey);
        copy!.SetFloat("_Amount", 0.25f);

        // Setting the same material again returns the existing copy, so the 0.25 written to it is
        // kept and no further copy is made.
        Assert.Same(copy, a.SetMaterial(grey));
        Assert.NotSame(copy, b.material);
        Assert.Equal(1f, b.material!.GetFloat("_Amount"));
        Assert.Equal(1f, grey.SharedMaterial.GetFloat("_Amount"));
        // Null takes the material away, and there is no copy to return.
        Assert.Null(a.SetMaterial(null));
    }

    /// <summary>Every sprite a setting names, by where it is named; the stand-in and the player heads too.</summary>
    private IEnumerable<(string Name, SpriteRef? Sprite, string? SameName)> NamedSprites()
    {
        // SameName is filled only where the field or key must equal the file name; it is null for
        // entries that may show a sprite under another name.
        var common = _config.CommonSpriteSetting;
        foreach (var field in typeof(CommonSpriteSetting).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(SpriteRef)))
        {
            // The name in the JSON file wins over the C# field name, since the sprites are drawn
            // under the former.
            var name = field.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? field.Name;
            yield return (name, (SpriteRef?)field.GetValue(common), name);
        }

        foreach (var (key, sprite) in common._commonSpriteDic)
            yield return ("_commonSpriteDic/" + key, sprite, null);
        foreach (var (key, sprite) in common._propSpriteSettingDictionary)
            yield return ("_propSpriteSettingDictionary/" + key, sprite, key);
        foreach (var (name, animation) in new[] { ("HorCutSceneSpriteAs", _config.HorCutSceneSpriteAs), ("VerCutSceneSpriteAS", _config.VerCutSceneSpriteAS) })
        {
            // These assertions run while the sequence is being enumerated, so they fail the test
            // that calls ToList. Each frame needs a position of its own, hence the equal counts.
            Assert.NotEmpty(animation.SpriteFrames);
            Assert.Equal(animation.FrameCount, animation.SpriteAnchoredPositions.Count);
            for (var i = 0; i < animation.FrameCount; i++)
                yield return ($"{name}/{i}", animation.SpriteFrames[i], null);
        }

        yield return ("placeholder", new SpriteRef(SpriteRef.PlaceholderPath), null);
        // Covers the heads numbered 0 to 9; the range is fixed here and does not grow with the
        // art.
        for (var head = 0; head < 10; head++)
            yield return ($"player head {head}", new SpriteRef(GameAssetPathConst.GetPlayerHeadTexturePath(head)), null);
    }

    /// <summary>Literal keys passed to the text and sprite look-ups anywhere in the game's code.</summary>
    private static (HashSet<string> Texts, HashSet<string> Sprites) KeysNamedInGameCode()
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        var source = Path.Combine(GameHost.RepositoryRoot, "src", "Spotters.Game");
        // Reads the source tree under the repository root, so the test needs a checkout and not
        // just the built assemblies.
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Group 1 is the method name and decides which set receives the key in group 2. The
            // sets drop repeated keys.
            foreach (Match m in LiteralLookup().Matches(File.ReadAllText(file)))
                (string.Equals(m.Groups[1].Value, "GetLocalization", StringComparison.Ordinal) ? texts : sprites).Add(m.Groups[2].Value);
        }

        return (texts, sprites);
    }

    private static JsonElement ReadManifest(string projectPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHost.RepositoryRoot, projectPath)));
        // The document is disposed on return and would take its elements with it; the clone stays
        // valid for the caller.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign of the id the same on every machine, as the
    /// keys are compared character by character.
    /// </summary>
    private static string Key(string format, int id) => string.Format(CultureInfo.InvariantCulture, format, id);

    /// <summary>
    /// Matches a call whose only argument is a plain literal, such as GetSprite("coin"). Keys that
    /// are interpolated, held in a variable or followed by another argument are not found.
    /// </summary>
    [GeneratedRegex("""\b(GetLocalization|GetSprite)\("([^"]+)"\)""")]
    private static partial Regex LiteralLookup();
}
