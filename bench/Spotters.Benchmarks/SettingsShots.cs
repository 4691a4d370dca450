/*
 * Drives the game's dialogs through a fixed sequence as an iterator the bench driver steps, taking
 * a screenshot after each state has had time to settle. Run hands Script to the shared shots
 * runner; Script first brings up the main dialog, lets Figures print its timings, then opens
 * settings, profile and name dialogs on top of one another and closes them in reverse. Each nested
 * foreach passes the inner steps' yields outward, so waits span frames rather than blocking the
 * game. The order matters: later steps use dialogs that earlier ones opened, and the last shots
 * show what the name and social steps changed.
 */
using System.Diagnostics;
using Spotters.Content.Social;
using Spotters.Engine.UI;
using Spotters.Game.Meta.Setting;
using Spotters.Game.Meta.Social;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Sdk.Social;

namespace Spotters.Benchmarks;

/// <summary>
/// The settings, profile and name dialogs and the social sheet in the window against the local server, for eyes and
/// for the picture figures. `settings-shots &lt;folder&gt; [name]` writes one PNG per state; with a name it waits for
/// that name to be typed into the name field from outside (bench/settings-live.sh types it with xdotool) and
/// submitted with Enter. Prints a picture's time from request to texture and the frame times while ten arrive.
/// </summary>
internal static class SettingsShots
{
    /// <summary>
    /// Printed on a line of its own once the name field is empty and active, so a process reading
    /// the output knows when keystrokes will land. Such a reader has to match this exact text.
    /// </summary>
    public const string ReadyForTyping = "[ready-for-typing]";

    public static int Run(string folder, string? typedName) => PlayScreenBench.Shots(folder, d => Script(d, typedName));

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d, string? typedName)
    {
        foreach (var y in d.ReturningPlayer(3))
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;
        var user = game.UserData!;
        manager.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
        foreach (var y in d.Seconds(1.5))
            yield return y;

        // Measured before the settings dialogs open, so the idle frames in the figures are those
        // of the main screen alone.
        foreach (var y in Figures(d))
            yield return y;

        var settings = (UISettingDialog)manager.ShowDialogSync(DialogID.DialogID_UISettingDialog, new UISettingViewModel { From = "outer" })!;
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("01-settings.png"))
            yield return y;

        settings.OnEditButtonClicked();
        foreach (var y in d.Seconds(0.8))
            yield return y;
        var profile = (UIEditProfileDialog)manager.GetDialog(DialogID.DialogID_UIEditProfileDialog)!;
        profile.HeadItems[4].OnClicked();
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("02-profile-avatars.png"))
            yield return y;

        profile.OnEditButtonClicked();
        foreach (var y in d.Seconds(0.8))
            yield return y;
        var field = d.World.Find(UIEditPlayerNameDialog.InputName)!.GetComponent<InputField>()!;
        // The wait below needs the whole text to equal the typed name, so anything left in the
        // field would keep it from matching.
        field.SetTextWithoutNotify(string.Empty);
        field.ActivateInputField();
        if (typedName is not null)
        {
            Console.WriteLine(ReadyForTyping);
            foreach (var y in d.Wait(() => string.Equals(field.text, typedName, StringComparison.Ordinal), "the typed name", 60))
                yield return y;
            foreach (var y in d.Shot("03-name-typed.png"))
                yield return y;
            // Matching text in the field only proves the typing; the player's name changing proves
            // that the submission went through.
            foreach (var y in d.Wait(() => string.Equals(user.PlayerName, typedName, StringComparison.Ordinal), "the name submitted with Enter", 60))
                yield return y;
            Console.WriteLine($"[name] taken: {user.PlayerName}");
        }

        // Without a typed name the dialog is still open here; after a submission it may already be
        // gone, hence the null check.
        manager.GetDialog(DialogID.DialogID_UIEditPlayerNameDialog)?.Close();
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("04-profile-named.png"))
            yield return y;

        profile.FBHeadItem!.OnFBButtonClicked();
        foreach (var y in d.Wait(() => d.World.Find(ConnectSheet.RootName) is not null, "the sheet"))
            yield return y;
        foreach (var y in d.Seconds(0.4))
            yield return y;
        foreach (var y in d.Shot("05-social-sheet.png"))
            yield return y;
        // Answers the sheet only after its shot; the picture then comes in later, so the next step
        // polls for it instead of waiting a fixed time.
        d.World.FindObjectOfType<ConnectSheet>()!.Choose(true);
        foreach (var y in d.Wait(() => profile.FBHeadItem.IsHeadShown, "the social picture"))
            yield return y;
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("06-profile-social.png"))
            yield return y;
        foreach (var y in d.Seconds(1.6))
            yield return y;
        profile.Close();
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("07-settings-social.png"))
            yield return y;
        settings.Close();
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("08-main-named.png"))
            yield return y;
    }

    /// <summary>
    /// The picture figures. The graph's pictures are drawn by the server at their first request, so that is timed
    /// apart; the ids measured are fetched once beforehand (a real graph has its pictures ready). Then five pictures
    /// one after another from request to texture (the reply is taken at the first frame after it arrives, so an idle
    /// frame's length is printed beside it), the texture alone, and ten pictures at once with every frame's length.
    /// </summary>
    private static IEnumerable<object?> Figures(PlayScreenBench.Driver d)
    {
        var service = FacebookService.Instance;
        // The two id ranges (1500 to 1504 and 1600 to 1609) don't overlap, so no picture fetched
        // one by one is fetched again in the burst of ten.
        var one = Enumerable.Range(1500, 5).Select(SocialAccounts.UserAccountId).ToList();
        var ten = Enumerable.Range(1600, 10).Select(SocialAccounts.UserAccountId).ToList();
        var drawn = Stopwatch.StartNew();
        using (var http = new HttpClient())
        {
            // An iterator can't await, so the combined task is polled once a step; the client is
            // disposed only after the wait has ended.
            var warm = Task.WhenAll(one.Concat(ten).Select(id => http.GetByteArrayAsync(service.PictureUrl(id))));
            foreach (var y in d.Wait(() => warm.IsCompleted, "the graph to draw the pictures"))
                yield return y;
        }

        // The 15 is written out: five single ids and ten burst ids. Change it along with the
        // ranges above.
        Console.WriteLine($"[figure] the graph draws 15 new pictures in {drawn.Elapsed.TotalMilliseconds:F0} ms (first request of an id only)");

        var idle = new List<double>();
        for (var n = 0; n < 30; n++)
        {
            yield return null;
            idle.Add(d.World.Time.UnscaledDeltaTime * 1000.0);
        }

        var times = new List<double>();
        foreach (var id in one)
        {
            var watch = Stopwatch.StartNew();
            var arrived = false;
            // Replies for other ids are ignored, and the |= keeps a later one from clearing the
            // flag.
            void OnPicture(int userId, string snsId, Engine.Rendering.ITexture head) => arrived |= string.Equals(snsId, id, StringComparison.Ordinal);
            service.onLeaderBoardUserHeadDownloadEvent += OnPicture;
            service.GetFBHead(0, id, true, false);
            foreach (var y in d.Wait(() => arrived, "a picture"))
                yield return y;
            times.Add(watch.Elapsed.TotalMilliseconds);
            service.onLeaderBoardUserHeadDownloadEvent -= OnPicture;
        }

        var png = SocialAccounts.Picture(one[0]);
        var decode = Stopwatch.StartNew();
        for (var n = 0; n < 10; n++)
            d.World.Graphics!.LoadTexture(png, "probe")?.Dispose();
        // Mean of the ten loads, each disposed at once, with no network or frame wait in it.
        var texture = decode.Elapsed.TotalMilliseconds / 10;
        Console.WriteLine($"[figure] request to texture on loopback: {F(times)} ms; the texture alone {texture:F1} ms; idle frames median {Median(idle):F1} ms, longest {idle.Max():F1} ms");

        // Filled and subscribed before the first request goes out, so no reply can be missed.
        var pending = new HashSet<string>(ten, StringComparer.Ordinal);
        void OnTen(int userId, string snsId, Engine.Rendering.ITexture head) => pending.Remove(snsId);
        service.onLeaderBoardUserHeadDownloadEvent += OnTen;
        var frames = new List<double>();
        var all = Stopwatch.StartNew();
        foreach (var id in ten)
            service.GetFBHead(0, id, true, false);
        // Read before the next yield, so it covers just the calls made within this one frame.
        var sending = all.Elapsed.TotalMilliseconds;
        var arrivedAt = -1;
        // Runs until six frames are counted from the arrival, that frame included: if the last
        // picture is in at frame 4, frames 4 to 9 count and the loop ends with nine lengths. After
        // ten seconds it stops regardless, and arrivedAt stays -1 if pictures are still pending.
        for (var after = 0; after < 6 && all.Elapsed.TotalSeconds < 10;)
        {
            yield return null;
            frames.Add(d.World.Time.UnscaledDeltaTime * 1000.0);
            if (pending.Count == 0 && arrivedAt < 0)
                arrivedAt = frames.Count;
            if (arrivedAt >= 0)
                after++;
        }

        service.onLeaderBoardUserHeadDownloadEvent -= OnTen;
        Console.WriteLine($"[figure] ten pictures at once: sending the ten requests took {sending:F1} ms of the frame; all in by frame {arrivedAt} ({all.Elapsed.TotalMilliseconds:F0} ms to the end of the count); frames {F(frames)} ms (the first holds the sending, frame {arrivedAt} the ten textures)");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, so commas only separate values.
    /// </summary>
    private static string F(IEnumerable<double> values) => string.Join(", ", values.Select(v => v.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Takes the upper middle of an even count: with 30 idle frames, index 15, the sixteenth
    /// smallest. An empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
