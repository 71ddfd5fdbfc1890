using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Content;

/// <summary>The terrain tile templates: the tile view on a root at the tile's rear edge, the ground along local x 0..2048.</summary>
public static class TerrainTemplates
{
    public static readonly string[] Paths =
    [
        GameTemplateConst.TerrainDesert1, GameTemplateConst.TerrainDesertCurved1,
        GameTemplateConst.TerrainHighway1, GameTemplateConst.TerrainHighway2,
        GameTemplateConst.TerrainSnow1, GameTemplateConst.TerrainSnow2,
    ];

    public static void Register()
    {
        foreach (string path in Paths)
        {
            string p = path;
            Resources.RegisterTemplate(p, () => Build(p));
        }
    }

    public static GameObject Build(string path)
    {
        var root = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
        TerrainSegmentView view = root.AddComponent<TerrainSegmentView>();
        view.model.lenght = TerrainDressing.TileLength;
        view.model.transform = root.Transform;
        TerrainDressing.Build(root, path);
        return root;
    }
}
