using Spotters.Engine;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.UI.Dialogs;

/// <summary>
/// The template builders of the dialog table. A screen registers its builder under its id (replacing whatever stood
/// there); every id still without one gets a placeholder, so every row of the table can be opened.
/// </summary>
public static class DialogTemplates
{
    private static readonly Lock s_lock = new();
    private static readonly List<(DialogID Id, Func<Transform, GameObject> Build)> s_builtIn = [];

    /// <summary>Registers the template builder of <paramref name="id"/> under the table's path.</summary>
    public static void Register(DialogID id, Func<Transform, GameObject> build) =>
        TemplateRegistry.Register(UIResourceDefine.PrefabPathOf(id), build);

    /// <summary>Registers the builder of <paramref name="id"/> that makes its template in steps, one a frame where
    /// it is built ahead (<see cref="UIManager.BuildTemplateStep"/>).</summary>
    public static void RegisterInSteps(DialogID id, Func<Transform, IEnumerable<GameObject?>> steps) =>
        TemplateRegistry.RegisterInSteps(UIResourceDefine.PrefabPathOf(id), steps);

    /// <summary>A builder of this framework, used when no screen has registered one for <paramref name="id"/>.</summary>
    internal static void RegisterBuiltIn(DialogID id, Func<Transform, GameObject> build)
    {
        lock (s_lock)
            s_builtIn.Add((id, build));
    }

    /// <summary>Fills every row without a builder: the framework's own dialogs first, then placeholders; and the fly
    /// items' templates.</summary>
    public static void RegisterDefaults()
    {
        BuiltInDialogs.Add();
        Effects.FlyItemTemplates.Register();
        lock (s_lock)
        {
            foreach (var (id, build) in s_builtIn)
                RegisterIfMissing(id, build);
        }

        foreach (var key in UIResourceDefine.dialogDefineDic.Keys)
        {
            var id = (DialogID)key;
            RegisterIfMissing(id, parent => PlaceholderDialog.BuildTemplate(parent, id));
        }
    }

    private static void RegisterIfMissing(DialogID id, Func<Transform, GameObject> build)
    {
        var path = UIResourceDefine.PrefabPathOf(id);
        if (!TemplateRegistry.IsRegistered(path))
            TemplateRegistry.Register(path, build);
    }
}
