/*
 * Checks how a dialog fills its component fields from a positional binding list, and how an
 * object's name decides which fields it yields. Two tests show a template through the dialog
 * manager and inspect the copy: one uses BindingDialog with a list filled in code, the other a
 * real game screen with its own list. The other tests call the name rule and its prefix table
 * directly, without opening a dialog. Position is the link between list and field, so the Bind
 * order on a template must match the indexes read in GetBindComponents.
 */
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Play.FinalEliminationLoading;
using Spotters.Game.Tests.Common;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Tests.UI.Dialogs;

[Collection(EngineWorldCollection.Name)]
public sealed class AutoBindTests
{
    private const DialogID Quit = DialogID.DialogID_UIConfirmQuitDialog;
    private const DialogID Knockout = DialogID.DialogID_UIFinalEliminationLevelLoadingDialog;

    [Fact]
    public void A_dialog_binds_its_own_copies_by_position_and_bad_positions_log_their_errors()
    {
        using var f = new DialogFixture();
        using var log = new LogCapture();
        f.Template(Quit, p =>
        {
            var t = DialogTemplate.Create<BindingDialog>(p, Quit);
            var content = DialogTemplate.ContentOf(t);
            // Three Bind calls fill positions 0, 1 and 2 in that order. Swapping two of them would
            // put a different component behind each index in BindingDialog.
            var tool = t.gameObject.AddComponent<ComponentAutoBindTool>();
            tool.Bind(UIFactory.Element("BtnPro_QuitButton", content).Add<UIButtonPro>());
            tool.Bind(UIFactory.Element("BtnPro_ContinueButton", content).Add<UIButtonPro>());
            tool.Bind(UIFactory.Label("TMP_StarNum", content, "3"));
            return t.gameObject;
        });

        var dialog = f.Manager.ShowDialogSync<BindingDialog>(Quit)!;
        Assert.Equal("BtnPro_QuitButton", dialog.m_BtnPro_QuitButton!.gameObject.name);
        Assert.True(dialog.m_BtnPro_QuitButton.transform.IsChildOf(dialog.transform), "bound the template's element, not the copy's");
        Assert.True(dialog.m_BtnPro_ContinueButton!.transform.IsChildOf(dialog.transform));
        Assert.Equal("3", dialog.m_TMP_StarNum!.text);
        // Both reads fail softly: the property stays null and an error is logged. Index 3 lies
        // past a list of three entries, and index 0 holds a UIButtonPro while an Image is asked
        // for.
        Assert.Null(dialog.PastTheEnd);
        Assert.Null(dialog.WrongKind);
        Assert.Contains(ComponentAutoBindTool.InvalidIndexError, log.Lines);
        Assert.Contains(ComponentAutoBindTool.InvalidTypeError, log.Lines);
    }

    /// <summary>
    /// Each row holds an object name, the expected result and the fields found. The last part of
    /// the name is joined to each known prefix before it, so BtnPro_Img_Close yields BtnPro_Close
    /// and Img_Close. Img_Foo_Bar fails on Foo but still keeps Img_Bar, so a false result does not
    /// mean an empty list.
    /// </summary>
    public static TheoryData<string, bool, string[]> Names => new()
    {
        { "BtnPro_QuitButton", true, ["BtnPro_QuitButton"] },
        { "BtnPro_Img_Close", true, ["BtnPro_Close", "Img_Close"] },
        { "Plain", false, [] },
        { "Foo_Bar", false, [] },
        { "Img_Foo_Bar", false, ["Img_Bar"] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_rule_binds_one_field_per_known_prefix(string objectName, bool bound, string[] fields)
    {
        using var f = new DialogFixture();
        using var log = new LogCapture();
        var names = new List<string>();
        var kinds = new List<Type>();
        var result = new DefaultAutoBindRuleHelper().IsValidBind(new GameObject(objectName).transform, names, kinds);
        Assert.Equal(bound, result);
        Assert.Equal(fields, names);
        // Names and kinds are parallel lists, so they must stay equal in length even when the rule
        // returns false.
        Assert.Equal(fields.Length, kinds.Count);
        if (objectName.Contains("Foo", StringComparison.Ordinal))
            Assert.Contains($"{objectName}的命名中Foo不存在对应的组件类型，绑定失败", log.Lines);
    }

    [Fact]
    public void The_knockout_screen_takes_its_three_fields_from_its_binding_list_whose_names_follow_the_rule()
    {
        using var f = new DialogFixture();
        GameObject? template = null;
        // The lambda keeps a reference to the template so that it can be compared with the shown
        // copy afterwards.
        f.Template(Knockout, p => template = FinalEliminationLevelLoadingTemplate.Build(p));
        var dialog = f.Manager.ShowDialogSync<UIFinalEliminationLevelLoadingDialog>(Knockout)!;

        // Nothing sets the fields by hand: the template's own copy of the screen has none.
        var held = template!.GetComponent<UIFinalEliminationLevelLoadingDialog>()!;
        Assert.Null(held.m_BtnPro_CloseButton);
        Assert.Null(held.m_GGroup_FinalEliminationPlayerContent);
        Assert.Null(held.m_Txt_CountTime);

        var list = dialog.GetComponent<ComponentAutoBindTool>()!.m_BindComs;
        Component?[] fields = [dialog.m_BtnPro_CloseButton, dialog.m_GGroup_FinalEliminationPlayerContent, dialog.m_Txt_CountTime];
        // The comparison is by position as well as by identity, so a field read from the wrong
        // index fails here.
        Assert.Equal(list, fields);
        Assert.All(list, c => Assert.True(c.transform.IsChildOf(dialog.transform)));
        string[] names = ["m_BtnPro_CloseButton", "m_GGroup_FinalEliminationPlayerContent", "m_Txt_CountTime"];
        for (var i = 0; i < list.Count; i++)
        {
            var bound = new List<string>();
            Assert.True(new DefaultAutoBindRuleHelper().IsValidBind(list[i].transform, bound, []));
            // Assert.Single also requires each listed object to yield exactly one field. A name
            // giving BtnPro_CloseButton becomes m_BtnPro_CloseButton, the field it fills.
            Assert.Equal(names[i], "m_" + Assert.Single(bound));
        }
    }

    [Fact]
    public void The_prefix_table_has_its_28_entries()
    {
        Assert.Equal(28, DefaultAutoBindRuleHelper.PrefixesDict.Count);
        Assert.Equal(typeof(UIButtonPro), DefaultAutoBindRuleHelper.PrefixesDict["BtnPro"]);
        Assert.Equal(typeof(NonDrawingGraphic), DefaultAutoBindRuleHelper.PrefixesDict["NonDraw"]);
        Assert.Equal(typeof(Text), DefaultAutoBindRuleHelper.PrefixesDict["TMP"]);
    }

    public sealed class BindingDialog : DialogBase
    {
        public UIButtonPro? m_BtnPro_QuitButton;
        public UIButtonPro? m_BtnPro_ContinueButton;
        public Text? m_TMP_StarNum;

        public Text? PastTheEnd { get; private set; }

        public Image? WrongKind { get; private set; }

        /// <summary>
        /// Reads 0 to 2 are the valid ones. The last two are wrong on purpose, one by index and one
        /// by type, to provoke the two logged errors.
        /// </summary>
        protected override void GetBindComponents(GameObject go)
        {
            base.GetBindComponents(go);
            var tool = go.GetComponent<ComponentAutoBindTool>()!;
            m_BtnPro_QuitButton = tool.GetBindComponent<UIButtonPro>(0);
            m_BtnPro_ContinueButton = tool.GetBindComponent<UIButtonPro>(1);
            m_TMP_StarNum = tool.GetBindComponent<Text>(2);
            PastTheEnd = tool.GetBindComponent<Text>(3);
            WrongKind = tool.GetBindComponent<Image>(0);
        }
    }
}
