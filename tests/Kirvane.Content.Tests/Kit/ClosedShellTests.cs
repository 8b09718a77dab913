/*
 * Checks that the meshes of the sliceable templates are closed shells, since a cut through an open
 * mesh has no complete outline to cap. SliceableTemplates lists the templates as pairs of group
 * and name, Template turns a pair back into a scene object, and the test passes each mesh found
 * under it to ShellCheck. The constructor loads an empty scene before any template is asked for.
 */
using Kirvane.Content.Characters;
using Kirvane.Content.Enemies;
using Kirvane.Content.Props;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class ClosedShellTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public ClosedShellTests()
    {
        _host = new HeadlessHost(_loop);
        _loop.Scenes.Register("T", _ => { });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>Every template the katana can cut, by a name that says which.</summary>
    public static IEnumerable<object[]> SliceableTemplates()
    {
        foreach (var kind in CharacterTemplates.RegularKinds)
        {
            foreach (var theme in Enum.GetValues<EnemyColorTheme>())
            {
                // Kind and theme are joined by one space, and Template splits them there, so
                // neither name may contain a space.
                yield return ["character", kind + " " + theme];
            }
        }

        foreach (var stage in Enum.GetValues<StageTheme>())
        {
            yield return ["boss", stage.ToString()];
        }

        foreach (var prop in PropTemplates.All)
        {
            yield return ["prop", prop.ToString()];
        }

        yield return ["missile", "EnemyMissile"];
    }

    internal static SceneObject Template(string group, string name)
    {
        switch (group)
        {
            case "character":
                var parts = name.Split(' ');
                return CharacterTemplates.Get(Enum.Parse<CharacterKind>(parts[0]), Enum.Parse<EnemyColorTheme>(parts[1]));
            case "boss":
                return CharacterTemplates.Boss(Enum.Parse<StageTheme>(name));
            case "prop":
                return PropTemplates.Get(Enum.Parse<PropKind>(name));
            // Any group without a case of its own ends here and gets the missile, so a new group
            // in SliceableTemplates also needs a case.
            default:
                return BulletTemplates.Missile.GameObject;
        }
    }

    [Theory]
    [MemberData(nameof(SliceableTemplates))]
    public void EveryMeshTheKatanaCanCutIsAClosedShell(string group, string name)
    {
        var meshes = new List<Mesh>();
        var root = Template(group, name);
        // Inactive children are searched too, as a part that is hidden at first can still be shown
        // and cut later.
        foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            meshes.Add(r.SharedMesh!);
        }

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            meshes.Add(r.Mesh!);
        }

        // Without this, a template with no renderers would pass with nothing checked.
        Assert.NotEmpty(meshes);
        // Faults are gathered over all meshes before failing, so one run names each broken mesh of
        // the template.
        var report = new List<string>();
        foreach (var mesh in meshes)
        {
            foreach (var fault in ShellCheck.Faults(mesh))
            {
                report.Add($"{mesh.Name}: {fault}");
            }
        }

        Assert.True(report.Count == 0, string.Join("\n", report));
    }
}
