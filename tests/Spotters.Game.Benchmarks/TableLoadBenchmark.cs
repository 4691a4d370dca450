/*
 * Measures parsing of the shipped CSV tables from memory. Setup fills a map from table path to
 * text, taking the real file where it exists and the output of Generate where it does not, so disk
 * reads stay out of the timing. LoadAllShippedTables hands the map's lookup to ShippedTables.Load
 * and returns the number of tables that failed. Generated tables start with a header row and a "d"
 * row, and their data begins on the third line.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Benchmarks;

/// <summary>
/// Reading all twelve shipped tables. Uses Assets/GameResources/CSV/Main when the tables are there, else tables of
/// the shipped sizes (30 player levels, 1999 robot identities, 16 guide pictures of up to 10 points...).
/// </summary>
[MemoryDiagnoser]
public class TableLoadBenchmark
{
    private Dictionary<string, string> _files = [];

    [GlobalSetup]
    public void Setup()
    {
        var root = AssetManagerOptions.FindProjectRoot();
        // The choice is made per file, so a partly filled folder gives a mix of real and generated
        // tables. Without a project root, all of them are generated.
        _files = GameAssetPathConst.ShippedCsvPaths.ToDictionary(p => p, p => root is not null && File.Exists(Path.Combine(root, p)) ? File.ReadAllText(Path.Combine(root, p)) : Generate(p), StringComparer.Ordinal);
    }

    [Benchmark]
    public int LoadAllShippedTables()
    {
        // The lookup gives null for a path that is not in the map instead of throwing.
        var tables = ShippedTables.Load(_files.GetValueOrDefault);
        // Returning the count keeps the work from being optimised away; a value above zero means
        // the timing covers tables that did not load.
        return tables.FailedTables.Count;
    }

    private static string Generate(string path)
    {
        var csv = new StringBuilder();
        void Line(string s) => csv.Append(s).Append('\n');
        // Numbers are written with the invariant culture, because a decimal comma, as in 31,5,
        // would split one column into two.
        var ic = CultureInfo.InvariantCulture;
        switch (Path.GetFileName(path))
        {
            case "GuideLevelInfo.csv":
                Line("ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group");
                Line("d,d,d,d,d,d,d,d");
                // Level 1 refers to pictures 10122 and 10131 and level 5 to 10126 and 10135, with
                // 10137 in the second round. These ids lie within the range that the guide picture
                // table generates. The third round is left empty.
                for (var i = 1; i <= 5; i++)
                    Line(string.Create(ic, $"{i},{i},1,1,[0:{10121 + i}:5:1]#[0:{10130 + i}:5:1],[0:10137:5:2],,2"));
                break;
            case "GuideImageInfo.csv":
                // Four fixed columns and four for each of ten points make 44; the rows below must
                // fill the same number.
                var head = new StringBuilder("imageID,image_difficult,image_type,layout");
                for (var p = 1; p <= 10; p++)
                    head.Append(ic, $",different_{p}_ID,different_{p}_coordinate,different_{p}_difficult,different_{p}_point");
                Line(head.ToString());
                Line("d");
                for (var id = 10122; id <= 10137; id++)
                {
                    var row = new StringBuilder(string.Create(ic, $"{id},1,1,{id % 2}"));
                    // For p = 1 this appends 1, 31.5|-12.25, 2 and 7|1.2|0.8|1|1|0|0. The bars
                    // separate values inside one column.
                    for (var p = 1; p <= 10; p++)
                        row.Append(ic, $",{p},{p * 31.5}|{-p * 12.25},{1 + (p % 5)},{p * 7}|1.2|0.8|{p % 2}|{p % 7}|0|0");
                    Line(row.ToString());
                }

                break;
            case "ChapterBox.csv":
                Line("chapter,ID,box_ID,box_star,reward_ID");
                Line("d");
                for (var c = 1; c <= 10; c++)
                {
                    // The ID runs on across chapters: chapter 1 has 1 to 3 and chapter 10 has 28
                    // to 30.
                    for (var b = 1; b <= 3; b++)
                        Line(string.Create(ic, $"{c},{((c - 1) * 3) + b},{b},{b * 10},{100 + b}"));
                }

                break;
            case "UserLevel.csv":
                Line("ID,user_level,levelup_exp,reward_ID");
                Line("d");
                for (var l = 1; l <= 30; l++)
                    Line(string.Create(ic, $"{l},{l},{300 + (l * 20)},{200 + l}"));
                break;
            case "RankRobot.csv":
                Line("ID,robot_type,active_time,Inactive_time,weight,refresh_Probability");
                // Times are written as from-to ranges, so r = 3 gives 90-900 and 1800-10800.
                Line("d");
                for (var r = 1; r <= 5; r++)
                    Line(string.Create(ic, $"{r},{r},{r * 30}-{r * 300},{r * 600}-{r * 3600},{0.1 * r},{0.05 * r}"));
                break;
            case "RobotName.csv":
                Line("ID,name");
                Line("d");
                for (var n = 1; n <= 200; n++)
                    Line(string.Create(ic, $"{n},Robot {n}"));
                break;
            case "RobotGroup.csv":
                var rg = new StringBuilder("ID,robot_group");
                for (var k = 1; k <= 20; k++)
                    rg.Append(ic, $",robot{k}");
                Line(rg.ToString());
                Line("d");
                // Group values cycle through 0 to 3: group 1 starts 2, 3, 0, 1.
                for (var g = 1; g <= 10; g++)
                    Line(string.Create(ic, $"{g},{g}") + string.Concat(Enumerable.Range(1, 20).Select(k => "," + ((k + g) % 4).ToString(ic))));
                break;
            case "rank_reward.csv":
                Line("rank_range_begin,rank_range_end,reward_coin_num");
                Line("d");
                // The ranges follow on without a gap or overlap from rank 1 to rank 2000.
                Line("1,1,500");
                Line("2,10,200");
                Line("11,100,50");
                Line("101,2000,10");
                break;
            case "Daily_Challenge.csv":
                Line("ID,prop_id,num,reward_ID");
                Line("d");
                // Two props and their two amounts are joined by colons in matching order. The
                // modulo keeps prop ids within 1 to 6: day 5 gives 6:1 with amounts 5:6.
                for (var d = 1; d <= 7; d++)
                    Line(string.Create(ic, $"{d},{1 + (d % 6)}:{1 + ((d + 1) % 6)},{d}:{d + 1},{300 + d}"));
                break;
            case "Daily_Bonus.csv":
                Line("times,reward_ID");
                Line("d");
                for (var t = 1; t <= 7; t++)
                    Line(string.Create(ic, $"{t},{400 + t}"));
                break;
            case "FacebookUserInfo.csv":
                Line("user_id,sns_id,user_name");
                Line("d");
                for (var u = 1; u <= 1999; u++)
                    Line(string.Create(ic, $"{u},,Player{u}"));
                break;
            // Catches any file name not listed above, so a new table with other columns needs its
            // own case.
            default:
                Line("ID,round_level,ordinary_reward,storage_reward");
                Line("d");
                for (var l = 1; l <= 5; l++)
                    Line(string.Create(ic, $"{l},{l},{500 + l},{600 + l}"));
                break;
        }

        return csv.ToString();
    }
}
