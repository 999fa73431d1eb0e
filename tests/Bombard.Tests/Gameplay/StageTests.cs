/*
 * Checks the built stage templates against the config tables, the physics and, in one test, the
 * real window. StageNames lists the template folder and feeds both the per-stage theory and the
 * catalogue comparison, so a stage added on disk is picked up without naming it here; the family
 * counts and both tables must then agree with it. Rows reads those tables from the same asset
 * root. Each test that needs a world builds its own Arena, so no simulated state passes from one
 * test to another.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Tests.Smoke;
using Raylib_cs;
using Material = Bombard.Engine.Rendering.Material;

namespace Bombard.Tests.Gameplay;

[Collection("Window")]
public sealed partial class StageTests
{
    /// <summary>
    /// Anchored at both ends, with exactly two digits after the 10: PT1004 and BOSS1014 match,
    /// PT104 and PT1004_a do not, so other JSON in the folder is not taken for a stage.
    /// </summary>
    [GeneratedRegex("^(PT|BL|ZD|CS|YD|BOSS)10[0-9]{2}$")]
    private static partial Regex StageName();

    private static readonly string Root = AssetStore.DefaultRoot();

    /// <summary>
    /// The file system promises no order, so the names are sorted ordinally to give the same case
    /// list on every machine.
    /// </summary>
    private static List<string> StageNames() =>
        [.. Directory.EnumerateFiles(Path.Combine(Root, "Models"), "*.json").Select(Path.GetFileNameWithoutExtension)
            .OfType<string>().Where(n => StageName().IsMatch(n)).Order(StringComparer.Ordinal)];

    public static TheoryData<string> Stages() => [.. StageNames()];

    [Fact]
    public void EveryFamilyHasItsStages()
    {
        var names = StageNames();
        // The pattern in StageName admits only these six tags, so the counts cover the whole list,
        // 120 stages. They are exact: adding or removing a stage fails here until its pair is
        // changed.
        foreach (var (tag, count) in new[] { ("PT", 24), ("BL", 20), ("ZD", 20), ("CS", 20), ("YD", 22), ("BOSS", 14) })
            Assert.Equal(count, names.Count(n => Regex.IsMatch(n, $"^{tag}10")));
    }

    /// <summary>Left alone for ten seconds, a stage settles and nothing falls: the player, not the solver, brings it down.</summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void StageStandsOnItsOwnForTenSeconds(string name)
    {
        using var arena = new Arena();
        var (root, group) = arena.Stage(name);
        Assert.Equal(name, root.Name);
        Assert.NotEmpty(group.enemys);
        // Positions are read before the first step, keyed by the block itself, so each block is
        // later compared with its own start.
        var start = group.enemys.ToDictionary(e => e, e => e.Transform.Position);

        arena.Step(10f);

        Assert.Empty(arena.Deaths);
        foreach (var (block, at) in start)
        {
            Assert.False(block.Dead, $"{name}: block {block.Owner.Name} died");
            // Resting blocks fall asleep; the stuck-body check must leave them alone.
            Assert.Equal(0, block.StuckResets);
            // The straight distance between start and end; up to 0.3 is allowed for settling.
            float drift = Vector3.Distance(block.Transform.Position, at);
            Assert.True(drift < 0.3f, $"{name}: block {block.Owner.Name} moved {drift:0.00} from {at} to {block.Transform.Position}");
        }
    }

    /// <summary>Every stage a table names can be loaded, and every stage built is reachable from the catalogue.</summary>
    [Fact]
    public void TablesAndTemplatesAgree()
    {
        var consumption = Rows("bulletConsumption").Select(r => r[1]).ToList();
        // Columns 3, 5 and 6 each hold a list split by semicolons. Empty entries and 0 name no
        // template and are dropped: "PT1001;0;" leaves only PT1001.
        var catalogue = Rows("gameLevels").SelectMany(r => r[3].Split(';').Concat(r[5].Split(';')).Concat(r[6].Split(';')))
            .Where(n => n.Length > 0 && n != "0").Distinct().ToList();
        var built = StageNames().ToHashSet();

        using var arena = new Arena();
        foreach (var name in consumption.Concat(catalogue).Distinct())
        {
            var t = arena.Templates.Load("Models/" + name);
            Assert.True(t is not null, $"{name} is named by a table but has no template");
            Assert.Equal(name, t!.Name);
        }
        // The loop went from tables to templates; this goes back. Each built stage must be named
        // in both tables, since a stage present in only one is left over by the other Except.
        Assert.Empty(built.Except(catalogue));
        Assert.Empty(built.Except(consumption));
    }

    /// <summary>Each cannon skin has its material and its ball; each scene skin its environment, with a sky and the ground far below.</summary>
    [Fact]
    public void SkinTablesHaveTheirAssets()
    {
        using var arena = new Arena();
        // Column 1 names the material, and column 0 completes the name of the ball template.
        foreach (var row in Rows("cannonSkin"))
        {
            Assert.NotNull(Material.Load(arena.World, "Models/Materials/" + row[1]));
            Assert.NotNull(arena.Templates.Load("Models/HuoPao1_fashe_" + row[0]));
        }
        Assert.NotNull(Material.Load(arena.World, "Models/Materials/11004_dapao_01"));
        // Scene_suiji is excluded from the environment check. The NotEmpty below keeps the loop
        // from passing on a table that names no other scene.
        var scenes = Rows("sceneSkin").Select(r => r[1]).Where(n => n != "Scene_suiji").ToList();
        Assert.NotEmpty(scenes);
        foreach (var name in scenes)
        {
            var env = arena.Templates.Load("Scenes/" + name);
            Assert.True(env is not null, $"scene skin {name} has no environment");
            Assert.NotNull(env!.GetComponent<Sky>());
            // Nothing in an environment collides: the play field's own colliders decide where things land.
            Assert.Empty(env.GetComponentsInChildren<Bombard.Engine.Physics.Collider>(includeInactive: true));
            // Only direct children are searched, and the height is local to the environment's
            // root, so the ground must stay a top-level child to be found.
            Assert.Contains(env.Children, c => c.Name == "ground" && c.Transform.LocalPosition.Y < Bombard.Gameplay.EnemyControl.FallHeight - 10f);
        }
    }

    private static List<string[]> Rows(string table)
    {
        // Spaces go everywhere, inside cells too. Empty lines are dropped before the header is
        // skipped, so a blank first line does not cost a data row; empty cells stay, which keeps
        // the column numbers right.
        var text = File.ReadAllText(Path.Combine(Root, "Config", table + ".txt")).Replace("\r", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        return [.. text.Split('\n').Where(l => l.Length > 0).Skip(1).Select(l => l.Split('\t'))];
    }

    /// <summary>The kinds a stage is built from, with their cues: glass has its hidden pieces, bombs their forces, stone its tag.</summary>
    [Theory]
    [InlineData("BL1003", ColliderType.BoLi)]
    [InlineData("ZD1004", ColliderType.Boom)]
    [InlineData("CS1002", ColliderType.Exploder)]
    public void SpecialBlocksCarryWhatTheirReactionNeeds(string stage, ColliderType kind)
    {
        using var arena = new Arena();
        var (_, group) = arena.Stage(stage);
        var blocks = group.enemys.Where(e => e.colliderType == kind).ToList();
        // Without this, a stage that had lost its blocks of this kind would pass, as the loop
        // would check nothing.
        Assert.NotEmpty(blocks);
        foreach (var b in blocks)
        {
            switch (kind)
            {
                case ColliderType.BoLi:
                    Assert.True(b.elems.Length >= 4);
                    Assert.All(b.elems, e => Assert.False(e.Owner.ActiveSelf));
                    break;
                case ColliderType.Boom:
                    Assert.True(b.BoomForce > 0 && b.ForceDictance > 0);
                    break;
                case ColliderType.Exploder:
                    Assert.Equal("Exploder", b.Owner.Tag);
                    break;
            }
        }
    }

    /// <summary>
    /// The look, in the real window: a boss castle in its scene, four balls fired, the picture taken while it
    /// comes down. Kept when BOMBARD_KEEP_SHOTS names a folder, so it can be looked at.
    /// </summary>
    [DisplayFact]
    public unsafe void AStageMidCollapseDrawsInTheWindow()
    {
        Assert.True(WindowHost.HasDisplay(), "CI=true but there is no display: run the tests under xvfb-run");
        // A named folder is kept; otherwise a temporary one is made and deleted in the finally
        // block.
        string dir = Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS") ?? Directory.CreateTempSubdirectory("bombard-collapse-").FullName;
        string png = Path.Combine(dir, "stage-collapse.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "stage");
        // Made after the window, because graphics resources need its OpenGL context.
        using var arena = new Arena(seed: 3, graphics: true, width: Raylib.GetScreenWidth(), height: Raylib.GetScreenHeight());
        try
        {
            RenderSystem.Of(arena.World);
            arena.Templates.Instantiate(arena.World, "Scenes/Scene_caoyuan");
            var cam = arena.World.CreateObject("Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 3f, -18f);
            cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
            arena.Platform.AddComponent(new MeshRenderer { Mesh = MeshShape.Box, Size = new Vector3(9, 1, 6), Color = new Colour(170, 132, 104) });
            var (_, group) = arena.Stage("BOSS1004");
            var start = group.enemys.ToDictionary(e => e, e => e.Transform.Position);
            var muzzle = new Vector3(0, 1.2f, -16f);
            int frames = 0;
            for (int shot = 0; shot < 4; shot++)
            {
                Run(arena.World, 18, png, ref frames, last: false);
                // The aim climbs from left to right: shot 0 goes to (-2.5, 1), shot 3 to (2.6,
                // 3.4). With 18 frames before each shot and 24 after the last, the picture is
                // taken at frame 96, 1.6 simulated seconds in.
                arena.Fire("HuoPao1_fashe_" + (shot + 2), muzzle, new Vector3(-2.5f + 1.7f * shot, 1f + 0.8f * shot, 0), 60f);
            }
            Run(arena.World, 24, png, ref frames, last: true);

            Assert.True(File.Exists(png), "no screenshot written");
            // Destroyed blocks count as moved, and testing that first avoids asking them for a
            // position.
            int moved = start.Count(kv => kv.Key.Owner.IsDestroyed || Vector3.Distance(kv.Key.Transform.Position, kv.Value) > 0.5f);
            Assert.True(moved >= 8, $"only {moved} blocks moved: nothing is collapsing");
            var image = Raylib.LoadImage(png);
            var colours = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            // Every seventh pixel is packed into one number without its alpha: (170, 132, 104)
            // becomes 0xAA8468. The set then counts distinct colours, which a blank or nearly
            // empty picture would keep low.
            for (int i = 0; i < image.Width * image.Height; i += 7) distinct.Add((colours[i].R << 16) | (colours[i].G << 8) | colours[i].B);
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
            Assert.True(distinct.Count > 200, "the picture is nearly flat");
            Assert.Equal(0, arena.World.ExceptionCount);
        }
        finally
        {
            // Shut down explicitly while the window's context still exists: the using declaration
            // disposes the arena only after this block, when the window is already closed.
            arena.Shutdown();
            Raylib.CloseWindow();
            if (Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS") is null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Steps and draws at a fixed 60 Hz, so the picture does not depend on how fast this machine draws.</summary>
    private static void Run(World world, int count, string png, ref int frames, bool last)
    {
        for (int i = 0; i < count; i++)
        {
            world.Frame(1f / 60f);
            frames++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            foreach (var s in world.Systems)
                if (s is IDrawSystem d) d.Draw(world);
            if (last && i == count - 1)
            {
                // Raylib queues draw calls, so the batch is flushed before the pixels are read
                // back; otherwise the last things drawn could be missing. The read comes before
                // EndDrawing, which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, png);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
    }
}
