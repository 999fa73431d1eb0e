/*
 * Defines 68 stages as data, grouped by family in six private iterators that All() joins in a
 * fixed order. Each entry calls Make with an id, a recipe kind, an English and a Chinese name, a
 * hint and a lambda that places blocks through the builder b. The iterators are lazy: a stage is
 * made only when the enumeration reaches it, and made again on a second pass. Positions must suit
 * the limits in Checks, where the platform runs from -4.5 to 4.5 across and from -2.5 to 3.5 in
 * depth, with the camera on the negative side.
 */
using static StageGen.Recipes;

namespace StageGen;

/// <summary>
/// The stages built from the later recipe kinds: arches that fall from their keystone, domino rows, loads on
/// thin stilts, bombs caged in glass, bomb chains, staircases, leaning stacks, counterweights, pairs that
/// topple into each other and spread-out fields for the hole. Same families and numbering as the first stages.
/// </summary>
public static class MoreStages
{
    /// <summary>
    /// The order of these loops is the order in which callers receive the stages. A new family
    /// iterator has to be added here to be reached.
    /// </summary>
    public static IEnumerable<Stage> All()
    {
        foreach (var s in Plain()) yield return s;
        foreach (var s in Glass()) yield return s;
        foreach (var s in Bombs()) yield return s;
        foreach (var s in Stone()) yield return s;
        foreach (var s in Mixed()) yield return s;
        foreach (var s in Bosses()) yield return s;
    }

    /// <summary>
    /// Ids run from PT1013 to PT1024. The towers, rows and stacks take their position as x, then
    /// depth, and a smaller depth is nearer the camera.
    /// </summary>
    private static IEnumerable<Stage> Plain()
    {
        // The two ColliderType values and the materials around them belong to different parts of
        // the arch: piers first, the keystone as the second ColliderType, then the load with its
        // count, here 2. Later arches change one part at a time, so keep this order in mind when
        // editing them.
        yield return Make("PT1013", "arch", "Keystone", "拱心石", "Hit the keystone and the load drops through the gap; the piers stay.",
            b => b.Arch(0, 0.5f, 0, 2, 1.4f, P, ColliderType.PuTong, ColliderType.PuTong, P, 2));
        // The right row starts half a unit further back, at -1.1 against -1.6, and has one slab
        // fewer.
        yield return Make("PT1014", "dominoes", "Domino Run", "多米诺", "Two rows of slabs going back: the front one takes its row over the back edge.",
            b => { b.Dominoes(-1.3f, -1.6f, 0, 5, P); b.Dominoes(1.3f, -1.1f, 0, 4, P); });
        // The first ColliderType is for the legs and the second for the slab; the material and
        // count at the end describe the load on it.
        yield return Make("PT1015", "stilts", "Stilts", "高跷", "A loaded slab on four thin legs: a low shot at a leg brings it all down.",
            b => b.Stilts(0, 0.8f, 0, 1.8f, 1.2f, 1.5f, ColliderType.PuTong, ColliderType.PuTong, P, 2));
        // The last two numbers move each step right by 1.05 and back by 0.55, which makes the
        // flight climb away from the camera.
        yield return Make("PT1016", "stairs", "Staircase", "阶梯", "Steps climbing right and back: the top step falls furthest.",
            b => b.Stairs(-2.4f, -0.6f, 0, 4, P2, 1.05f, 0.55f));
        // The sign of the lean sets its direction: 0.15 on one stack and -0.15 on the other tilt
        // them opposite ways.
        yield return Make("PT1017", "leaning", "Leaning Stacks", "斜塔", "Two stacks leaning apart: hit each on its leaning side.",
            b => { b.Leaning(-2.3f, 0.6f, 0, 6, 0.15f, P); b.Leaning(2.3f, 0.6f, 0, 5, -0.15f, P); });
        yield return Make("PT1018", "counterweight", "Seesaw", "跷跷板", "Knock the stack off one end and the weight tips the plank off the other.",
            b => { b.Counterweight(0, 0.8f, 0, 1, 2, P, ColliderType.PuTong); b.Column(P, -3.7f, 0.2f, 0, 3); b.Column(P, 3.7f, 0.2f, 0, 3); });
        // The towers stand 3.3 apart in depth, from -1.2 to 2.1, but only 1.1 apart across, so the
        // front one can fall towards the other.
        yield return Make("PT1019", "twins", "Face to Face", "面对面", "Topple the front tower into the one behind it.",
            b => { b.Tower(-0.5f, -1.2f, 0, 3, 1.2f, P, P); b.Tower(0.6f, 2.1f, 0, 3, 1.2f, P, P); });
        // The last lambda gives the height of a cell as a checkerboard: (0, 0) gets 2 blocks, (1,
        // 0) gets 1 and (1, 1) gets 2.
        yield return Make("PT1020", "field", "Scatter", "散兵", "Blocks spread wide: a ball each, or the hole for many.",
            b => b.Field(0, -1.4f, 0, 4, 3, 2.3f, 2.0f, P2, (c, r) => (c + r) % 2 == 0 ? 2 : 1));
        yield return Make("PT1021", "arch", "Gateway", "城门", "A gate with a tall load and two guard posts.",
            b => { b.Arch(0, 1.0f, 0, 1, 1.6f, P, ColliderType.PuTong, ColliderType.PuTong, P, 3); b.Column(P, -3.7f, 0, 0, 2); b.Column(P, 3.7f, 0, 0, 2); });
        yield return Make("PT1022", "dominoes", "Three Lanes", "三条道", "Three domino rows: each needs its own first push.",
            b => { b.Dominoes(-2.8f, -2.0f, 0, 6, P); b.Dominoes(0, -2.0f, 0, 6, P); b.Dominoes(2.8f, -2.0f, 0, 6, P); });
        yield return Make("PT1023", "stilts", "Stilt Houses", "吊脚楼", "Two small houses on legs, far apart.",
            b => { b.Stilts(-2.2f, 0.8f, 0, 1.3f, 1.0f, 1.4f, ColliderType.PuTong, ColliderType.PuTong, P, 1); b.Stilts(2.2f, 0.8f, 0, 1.3f, 1.0f, 1.4f, ColliderType.PuTong, ColliderType.PuTong, P, 1); });
        // Start and step are mirrored: from -3.6 by 0.9 and from 3.6 by -0.9, so both flights
        // climb towards the middle. The final 0 keeps them from moving back.
        yield return Make("PT1024", "stairs", "Twin Stairs", "双阶梯", "Two staircases meeting in the middle: the high steps first.",
            b => { b.Stairs(-3.6f, 0.6f, 0, 4, P2, 0.9f, 0); b.Stairs(3.6f, 0.6f, 0, 4, P2, -0.9f, 0); });
    }

    private static IEnumerable<Stage> Glass()
    {
        // Same layout as PT1013 with only the keystone changed to glass, so a change of position
        // there is worth repeating here.
        yield return Make("BL1009", "arch", "Glass Keystone", "玻璃拱心", "The keystone is glass: one touch and the load falls through.",
            b => b.Arch(0, 0.5f, 0, 2, 1.4f, P, ColliderType.PuTong, ColliderType.BoLi, P, 2));
        // The rows alternate in opposite phase. At index 0 the left slab is glass and the right
        // one ordinary, at index 1 the reverse, so glass always has an ordinary slab beside it.
        yield return Make("BL1010", "dominoes", "Glass Dominoes", "玻璃多米诺", "Glass slabs break instead of pushing: aim past them.",
            b => { b.Dominoes(-1.4f, -1.6f, 0, 5, i => i % 2 == 0 ? ColliderType.BoLi : ColliderType.PuTong); b.Dominoes(1.4f, -1.6f, 0, 5, i => i % 2 == 1 ? ColliderType.BoLi : ColliderType.PuTong); });
        // Glass is passed as the leg type only; the slab stays ordinary, so the legs are the weak
        // part.
        yield return Make("BL1011", "stilts", "Glass Legs", "玻璃腿", "Legs of glass: break one and the slab tips.",
            b => { b.Stilts(0, 0.8f, 0, 2.0f, 1.2f, 1.5f, ColliderType.BoLi, ColliderType.PuTong, P, 2); b.Column(P, -3.7f, 0.2f, 0, 3); b.Column(G, 3.7f, 0.2f, 0, 3); });
        yield return Make("BL1012", "leaning", "Crystal Lean", "水晶斜塔", "Leaning stacks with glass in them: the glass gives way first.",
            b => { b.Leaning(-2.2f, 0.6f, 0, 6, 0.15f, i => i % 2 == 0 ? ColliderType.BoLi : ColliderType.PuTong); b.Leaning(2.3f, 0.6f, 0, 5, -0.15f, G); });
        // Step s has its top block at index s, so i == s picks the cap: index 0 on step 0, index 3
        // on step 3. The blocks below remain ordinary.
        yield return Make("BL1013", "stairs", "Glass Steps", "玻璃台阶", "Every step is capped with glass.",
            b => b.Stairs(-2.3f, -0.6f, 0, 4, (s, i) => i == s ? ColliderType.BoLi : ColliderType.PuTong, 1.05f, 0.55f));
        // The two material arguments swap between the towers. The first is for the pillars and the
        // second for what lies on them, which puts the weak layer low in front and high behind.
        yield return Make("BL1014", "twins", "Glass Neighbours", "玻璃邻居", "A tower on glass pillars in front of one under a glass roof.",
            b => { b.Tower(-0.5f, -1.2f, 0, 3, 1.2f, G, P); b.Tower(0.6f, 2.1f, 0, 3, 1.2f, P, G); });
        yield return Make("BL1015", "counterweight", "Glass Balance", "玻璃天平", "Glass boxes balance a block: break them and the plank tips.",
            b => { b.Counterweight(0, 0.8f, 0, 1, 3, G, ColliderType.PuTong); b.Column(G, -3.7f, 0.2f, 0, 3); b.Column(P, 3.7f, 0.2f, 0, 3); });
        // Height 2 needs c and r both odd, as c * r is odd only then. Their sum is then even, so
        // each two-high stack is glass: (1, 1) is tall glass, while (0, 0) is a single glass
        // block.
        yield return Make("BL1016", "field", "Glasshouse", "温室", "Glass and brick spread over the platform.",
            b => b.Field(0, -1.4f, 0, 4, 3, 2.3f, 2.0f, (c, r) => (c + r) % 2 == 0 ? ColliderType.BoLi : ColliderType.PuTong, (c, r) => 1 + (c * r) % 2));
        // The panes start at depth -2.1 and the tower stands at 1.5, so a shot from the front
        // meets the glass first.
        yield return Make("BL1017", "dominoes", "Shop Window", "橱窗", "Wide glass panes in front of a tower: through the glass to the tower.",
            b => { b.Dominoes(0, -2.1f, 0, 2, G, 0.9f, 1.3f, 2.6f); b.Tower(0, 1.5f, 0, 3, 1.4f, P, P); b.Column(P, -3.7f, 2.0f, 0, 3); b.Column(G, 3.7f, 2.0f, 0, 3); });
        yield return Make("BL1018", "arch", "Glass Bridge", "玻璃桥", "An arch on glass piers: the piers or the keystone.",
            b => b.Arch(0, 0.8f, 0, 2, 1.6f, G, ColliderType.PuTong, ColliderType.PuTong, G, 2));
        // Glass appears twice in the arch: as the keystone, through ColliderType.BoLi, and in the
        // load, through the material argument.
        yield return Make("BL1019", "leaning", "Glass Gallery", "玻璃长廊", "A leaning glass stack beside a glass-topped arch.",
            b => { b.Leaning(-3.0f, 0.6f, 0, 5, 0.14f, G); b.Arch(1.4f, 0.6f, 0, 2, 1.2f, P, ColliderType.PuTong, ColliderType.BoLi, G, 1); });
        yield return Make("BL1020", "stairs", "Crystal Palace", "水晶宫", "Glass steps up to a glass tower.",
            b => { b.Stairs(-3.6f, -0.4f, 0, 3, (s, i) => i == s ? ColliderType.BoLi : ColliderType.PuTong, 0.95f, 0.6f); b.Tower(2.2f, 1.2f, 0, 3, 1.3f, G, G); });
    }

    /// <summary>
    /// Each stage here passes two more numbers to Make after the lambda, as do the stages in the
    /// other families that place a Cage or a Barrel. Keep the pair when copying a stage with bombs.
    /// </summary>
    private static IEnumerable<Stage> Bombs()
    {
        yield return Make("ZD1009", "cage", "Caged Bomb", "笼中弹", "Break the glass box to reach the bomb; it throws both columns.",
            b => { b.Cage(0, 0.4f, 0); b.Column(P, -2.3f, 0.4f, 0, 3); b.Column(P, 2.3f, 0.4f, 0, 3); }, 13f, 3.2f);
        // Barrel takes its depth as the third argument, unlike Column and Tower, which take it
        // second. The barrels are 2.8 apart, just below the 3.0 passed as the last number.
        yield return Make("ZD1010", "chain", "Fuse Line", "导火线", "Three bombs across the platform: one sets off the next.",
            b => { b.Barrel(-2.8f, 0, -0.4f); b.Barrel(0, 0, -0.4f); b.Barrel(2.8f, 0, -0.4f); b.Column(P, -2.8f, 1.0f, 0, 2); b.Column(P, 0, 1.0f, 0, 2); b.Column(P, 2.8f, 1.0f, 0, 2); b.Tower(-2.4f, 3.0f, 0, 2, 1.0f, P, P); b.Tower(2.4f, 3.0f, 0, 2, 1.0f, P, P); }, 12f, 3.0f);
        // Load indices count up from the keystone, so i == 0 puts the bomb directly on it with an
        // ordinary block above.
        yield return Make("ZD1011", "arch", "Powder Arch", "火药拱", "A bomb rides on the keystone.",
            b => b.Arch(0, 0.5f, 0, 2, 1.4f, P, ColliderType.PuTong, ColliderType.PuTong, i => i == 0 ? ColliderType.Boom : ColliderType.PuTong, 2), 12f, 3f);
        // With three load blocks, i == 1 is the middle one, so the bomb has an ordinary block
        // below and above it.
        yield return Make("ZD1012", "stilts", "Bomb on Stilts", "高跷炸弹", "A bomb up on legs between two blocks.",
            b => { b.Stilts(0, 1.6f, 0, 2.1f, 1.2f, 1.4f, ColliderType.PuTong, ColliderType.PuTong, i => i == 1 ? ColliderType.Boom : ColliderType.PuTong, 3); b.Wall(0, -1.6f, 0, 3, 2, P2); b.Column(P, -3.7f, 0.2f, 0, 3); b.Column(P, 3.7f, 0.2f, 0, 3); }, 10f, 2.4f);
        // The row starts at -2.0 and runs back towards the barrel, which shares its x of -1.4 and
        // waits at depth 3.0.
        yield return Make("ZD1013", "dominoes", "Domino Fuse", "多米诺引信", "The last domino falls on a bomb at the back.",
            b => { b.Dominoes(-1.4f, -2.0f, 0, 5, P); b.Barrel(-1.4f, 0, 3.0f); b.Dominoes(1.6f, -1.6f, 0, 4, P); }, 13f, 3.2f);
        // The bomb is the bottom block of step 2, counted from 0, so it lies beneath the rest of
        // that step and isn't the cap.
        yield return Make("ZD1014", "stairs", "Powder Stairs", "火药台阶", "A bomb inside the staircase.",
            b => b.Stairs(-2.4f, -0.6f, 0, 4, (s, i) => s == 2 && i == 0 ? ColliderType.Boom : ColliderType.PuTong, 1.05f, 0.55f), 13f, 3.2f);
        // Each barrel is 2.0 further right and 1.6 further back than the one before, about 2.56
        // apart in a straight line. That stays below the 3.2 at the end of the call.
        yield return Make("ZD1015", "chain", "Chain Reaction", "连锁反应", "A diagonal line of bombs from front left to back right.",
            b => { b.Barrel(-2.6f, 0, -1.6f); b.Barrel(-0.6f, 0, 0); b.Barrel(1.4f, 0, 1.6f); b.Tower(2.8f, -0.6f, 0, 2, 1.0f, P, P); b.Tower(-2.8f, 1.7f, 0, 2, 1.0f, P, P); }, 13f, 3.2f);
        yield return Make("ZD1016", "twins", "Powder Neighbours", "火药邻居", "A bomb between two towers, one in front of the other.",
            b => { b.Tower(-0.6f, -1.3f, 0, 3, 1.2f, P, P); b.Barrel(1.8f, 0, 0.4f); b.Tower(0.3f, 2.2f, 0, 3, 1.2f, P, P); }, 14f, 3.2f);
        yield return Make("ZD1017", "cage", "Twin Cages", "双笼", "Two caged bombs and a tower behind them.",
            b => { b.Cage(-2.2f, 0, 0); b.Cage(2.2f, 0, 0); b.Column(P, 0, 2.0f, 0, 3); }, 13f, 3.2f);
        // The balancing stack has two blocks, so i == 1 is its top.
        yield return Make("ZD1018", "counterweight", "Powder Seesaw", "火药跷跷板", "A bomb tops the balancing stack.",
            b => { b.Counterweight(0, 0.8f, 0, 1, 2, i => i == 1 ? ColliderType.Boom : ColliderType.PuTong, ColliderType.PuTong); b.Tower(-3.2f, 2.4f, 0, 2, 1.0f, P, P); b.Column(P, 3.7f, -1.0f, 0, 3); }, 12f, 3f);
        // Bombs lie where c + r is a multiple of 3: with c from 0 to 3 and r from 0 to 2 that is
        // (0, 0), (3, 0), (2, 1) and (1, 2). The height lambda tests the same sum and returns 1
        // there, so no bombs are stacked. Other cells get 2 blocks when the sum is odd, such as
        // (1, 0). Change both tests together.
        yield return Make("ZD1019", "field", "Minefield", "雷区", "Bombs hidden among scattered blocks.",
            b => b.Field(0, -1.4f, 0, 4, 3, 2.3f, 2.0f, (c, r) => (c + r) % 3 == 0 && r < 3 ? ColliderType.Boom : ColliderType.PuTong, (c, r) => (c + r) % 3 == 0 ? 1 : 1 + (c + r) % 2), 10f, 2.4f);
        // The barrels stand 2.2 apart in one line at depth -1.2, with the wall 2.4 behind them.
        yield return Make("ZD1020", "chain", "Powder Trail", "火药线", "Four bombs in front of a wall: a chain across the whole platform.",
            b => { b.Barrel(-3.3f, 0, -1.2f); b.Barrel(-1.1f, 0, -1.2f); b.Barrel(1.1f, 0, -1.2f); b.Barrel(3.3f, 0, -1.2f); b.Wall(0, 1.2f, 0, 7, 3, P2); }, 12f, 2.9f);
    }

    private static IEnumerable<Stage> Stone()
    {
        // Exploder is the stone type. It is given for the keystone alone, so the piers and load
        // keep the layout and materials of PT1013.
        yield return Make("CS1009", "arch", "Stone Keystone", "石拱心", "A stone keystone: hit it hard and it shatters under its load.",
            b => b.Arch(0, 0.5f, 0, 2, 1.4f, P, ColliderType.PuTong, ColliderType.Exploder, P, 2));
        yield return Make("CS1010", "dominoes", "Stone Row", "石排", "Heavy stone dominoes beside light ones.",
            b => { b.Dominoes(-1.4f, -1.6f, 0, 5, S); b.Dominoes(1.4f, -1.6f, 0, 5, P); });
        yield return Make("CS1011", "stilts", "Heavy Top", "头重脚轻", "Stone on thin legs: the legs, not the stone.",
            b => { b.Stilts(0, 0.8f, 0, 2.0f, 1.2f, 1.4f, ColliderType.PuTong, ColliderType.PuTong, S, 2); b.Column(S, -3.7f, 0.2f, 0, 2, 1.0f); b.Column(P, 3.7f, 0.2f, 0, 3); });
        yield return Make("CS1012", "counterweight", "Balance", "平衡", "A stone against three blocks on a plank.",
            b => { b.Counterweight(0, 0.8f, 0, 1, 3, P); b.Column(S, -3.7f, 0.2f, 0, 2, 1.0f); b.Column(S, 3.7f, 0.2f, 0, 2, 1.0f); });
        // The left stack uses one material throughout, while the right one alternates: stone at
        // indices 0, 2 and 4, ordinary blocks at 1 and 3.
        yield return Make("CS1013", "leaning", "Stone Lean", "石斜塔", "Leaning stone: it cracks where it is struck.",
            b => { b.Leaning(-2.2f, 0.6f, 0, 5, 0.15f, S); b.Leaning(2.2f, 0.6f, 0, 5, -0.15f, i => i % 2 == 0 ? ColliderType.Exploder : ColliderType.PuTong); });
        // Stone sits where s + i is even. The cap of step s has i equal to s, which makes the sum
        // 2s, so each cap is stone and the blocks below it alternate.
        yield return Make("CS1014", "stairs", "Stone Steps", "石阶", "Steps of stone and brick.",
            b => b.Stairs(-2.4f, -0.6f, 0, 4, (s, i) => (s + i) % 2 == 0 ? ColliderType.Exploder : ColliderType.PuTong, 1.05f, 0.55f));
        yield return Make("CS1015", "twins", "Quarry Twins", "采石双塔", "A tower on stone in front of one under stone.",
            b => { b.Tower(-0.5f, -1.2f, 0, 3, 1.2f, S, P); b.Tower(0.6f, 2.1f, 0, 3, 1.2f, P, S); });
        // The term 2 * r is always even, so c alone decides the material: c of 0 and 2 is stone in
        // each row, 1 and 3 is ordinary. The heights do depend on both, with (0, 0) at 1 and (0,
        // 1) at 2.
        yield return Make("CS1016", "field", "Rubble Yard", "碎石场", "Stone and brick spread thin.",
            b => b.Field(0, -1.4f, 0, 4, 3, 2.3f, 2.0f, (c, r) => (c + 2 * r) % 2 == 0 ? ColliderType.Exploder : ColliderType.PuTong, (c, r) => 1 + (c + r) % 2));
        // A base of five gives 5 + 4 + 3 + 2 + 1 = 15 blocks, the number named in the hint; change
        // both together.
        yield return Make("CS1017", "pyramid", "Stone Pyramid", "石金字塔", "Fifteen stones: a hard hit cracks its neighbours, aim where they meet.",
            b => b.Pyramid(0, 1.0f, 0, 5, S2, 0.95f, 0.95f));
        yield return Make("CS1018", "arch", "Old Bridge", "古桥", "An arch on stone piers with stone on top.",
            b => b.Arch(0, 0.8f, 0, 2, 1.6f, S, ColliderType.PuTong, ColliderType.PuTong, S, 2));
        yield return Make("CS1019", "dominoes", "Quarry", "采石场", "A stone wall and a row of stone slabs.",
            b => { b.Wall(-2.0f, -1.0f, 0, 3, 3, S2, 1.0f, 0.7f, 1.0f); b.Dominoes(2.3f, -1.6f, 0, 5, S); });
        // The stone legs are the first ColliderType, as in the other stilts, and the slab on them
        // is ordinary.
        yield return Make("CS1020", "stilts", "Quarry Works", "石料厂", "Stone stilts on the left, a stone seesaw on the right.",
            b => { b.Stilts(-2.6f, 0.8f, 0, 1.3f, 1.0f, 1.4f, ColliderType.Exploder, ColliderType.PuTong, P, 1); b.Counterweight(1.9f, 0.8f, 0, -1, 3, P); });
    }

    private static IEnumerable<Stage> Mixed()
    {
        // Load index 0 is stone and rests on the glass keystone, with an ordinary block on top of
        // it.
        yield return Make("YD1009", "arch", "Mixed Arch", "混合拱", "Glass keystone, stone in the piers, stone in the load.",
            b => b.Arch(0, 0.5f, 0, 2, 1.4f, MixCol, ColliderType.PuTong, ColliderType.BoLi, i => i == 0 ? ColliderType.Exploder : ColliderType.PuTong, 2));
        // The second and third rows shift the index by 1 and 2, so at slab 0 the three rows ask
        // MixCol for entries 0, 1 and 2 instead of repeating one sequence side by side.
        yield return Make("YD1010", "dominoes", "Mixed Lanes", "混合车道", "Three domino rows of every material.",
            b => { b.Dominoes(-2.8f, -2.0f, 0, 6, MixCol); b.Dominoes(0, -2.0f, 0, 6, i => MixCol(i + 1)); b.Dominoes(2.8f, -2.0f, 0, 6, i => MixCol(i + 2)); });
        // Here the slab is glass and the legs are ordinary, the reverse of BL1011.
        yield return Make("YD1011", "cage", "Cage and Stilts", "笼与高跷", "A caged bomb beside a house on legs.",
            b => { b.Cage(-2.0f, 0.4f, 0); b.Stilts(2.0f, 0.8f, 0, 1.4f, 1.0f, 1.4f, ColliderType.PuTong, ColliderType.BoLi, P, 1); }, 13f, 3.2f);
        // From front to back come a single slab at -1.6, the barrels at 0.4 and the wall at 1.9.
        // The barrels are 2.6 apart, below the 3.1 at the end.
        yield return Make("YD1012", "chain", "Glass Fuse", "玻璃引信", "Bombs in a line behind glass panes.",
            b => { b.Barrel(-2.6f, 0, 0.4f); b.Barrel(0, 0, 0.4f); b.Barrel(2.6f, 0, 0.4f); b.Dominoes(0, -1.6f, 0, 1, G, 1f, 1.2f, 7.0f); b.Wall(0, 1.9f, 0, 6, 2, Mix); }, 12f, 3.1f);
        yield return Make("YD1013", "stairs", "Mixed Steps", "混合台阶", "A staircase of every material.",
            b => b.Stairs(-2.4f, -0.6f, 0, 4, Mix, 1.05f, 0.55f));
        yield return Make("YD1014", "leaning", "Lean and Balance", "斜与衡", "A leaning stack and a seesaw.",
            b => { b.Leaning(-3.0f, 0.6f, 0, 5, 0.15f, MixCol); b.Counterweight(1.7f, 0.8f, 0, 1, 3, P); });
        // Four index shifts are spread over two towers: the front one uses 0 for its pillars and 1
        // above, the back one 2 for its pillars and 0 above.
        yield return Make("YD1015", "twins", "Mixed Pair", "混合双塔", "Two mixed towers, one behind the other.",
            b => { b.Tower(-0.5f, -1.2f, 0, 3, 1.2f, MixCol, i => MixCol(i + 1)); b.Tower(0.6f, 2.1f, 0, 3, 1.2f, i => MixCol(i + 2), MixCol); });
        yield return Make("YD1016", "field", "Scrapyard", "废料场", "Everything scattered: the hole's best stage.",
            b => b.Field(0, -1.4f, 0, 4, 3, 2.3f, 2.0f, Mix, (c, r) => 1 + (c + r) % 2));
        yield return Make("YD1017", "counterweight", "Caged Balance", "笼中天平", "A seesaw beside a caged bomb.",
            b => { b.Counterweight(-1.6f, 0.9f, 0, -1, 3, P); b.Cage(2.8f, 0.0f, 0); }, 13f, 3.2f);
        // Only the middle of the three load blocks, i == 1, is glass. Both short domino rows start
        // at -2.0, well in front of the bridge at 1.6.
        yield return Make("YD1018", "bridge", "Domino Bridge", "多米诺桥", "Dominoes in front of a loaded bridge.",
            b => { b.Bridge(0, 1.6f, 0, 3.4f, 2, MixCol, ColliderType.PuTong, i => i == 1 ? ColliderType.BoLi : ColliderType.PuTong, 3); b.Dominoes(-1.6f, -2.0f, 0, 2, P); b.Dominoes(1.6f, -2.0f, 0, 2, P); });
        yield return Make("YD1019", "arch", "Arch and Fuse", "拱与引信", "An arch with bombs on both sides.",
            b => { b.Arch(0, 0.8f, 0, 2, 1.4f, MixCol, ColliderType.PuTong, ColliderType.BoLi, P, 1); b.Barrel(-3.5f, 0, 0.2f); b.Barrel(3.5f, 0, 0.2f); }, 12f, 3.0f);
        // With two load blocks, the glass one at index 0 carries the stone one at index 1.
        yield return Make("YD1020", "stilts", "Leaning Stilts", "斜高跷", "A house on legs and a leaning stack of glass.",
            b => { b.Stilts(-1.8f, 0.8f, 0, 1.6f, 1.1f, 1.4f, ColliderType.PuTong, ColliderType.PuTong, i => i == 0 ? ColliderType.BoLi : ColliderType.Exploder, 2); b.Leaning(2.4f, 0.6f, 0, 5, -0.14f, MixCol); });
        yield return Make("YD1021", "pyramid", "Caged Heap", "笼堆", "A mixed heap with a caged bomb behind it.",
            b => { b.Pyramid(-1.6f, -0.9f, 0, 4, Mix, 0.9f); b.Cage(2.6f, 1.4f, 0); }, 13f, 3.2f);
        // The slab at depth -2.2 is only 0.3 from the front edge at -2.5, so there is little room
        // to move it forward or thicken it before Checks reports it.
        yield return Make("YD1022", "castle", "Domino Keep", "多米诺城", "A small castle with a domino row at its gate.",
            b => { b.Castle(0, 0.6f, 0, 3.0f, 3, 2, Mix, MixCol, P, 2); b.Dominoes(0, -2.2f, 0, 1, P, 1f, 1.5f, 1.6f); });
    }

    /// <summary>
    /// These stages combine several recipe kinds, so the parts stand close together. After moving
    /// one, run Checks.Problems on the stage: it reports a pair that overlaps by more than 0.001 on
    /// all three axes.
    /// </summary>
    private static IEnumerable<Stage> Bosses()
    {
        // Gate, cages and columns mirror each other about x = 0, and the columns stand behind the
        // cages at depth 2.6. Move both sides together to keep the symmetry.
        yield return Make("BOSS1009", "arch", "Gatehouse", "门楼", "A gate with caged bombs on both sides.",
            b => { b.Arch(0, 1.0f, 0, 2, 1.4f, MixCol, ColliderType.PuTong, ColliderType.BoLi, P, 2); b.Cage(-3.0f, 0.2f, 0); b.Cage(3.0f, 0.2f, 0); b.Column(P, -3.0f, 2.6f, 0, 3, 0.85f); b.Column(P, 3.0f, 2.6f, 0, 3, 0.85f); }, 15f, 3.4f);
        // Three depths are used: dominoes at -2.2, barrels at -0.6 and houses at 1.6. Only the
        // right house has glass legs. The barrels are 2.0 apart, within the 2.8 passed last.
        yield return Make("BOSS1010", "stilts", "Stilt Village", "吊脚村", "Two houses on legs, a bomb chain and dominoes in front.",
            b => { b.Stilts(-2.4f, 1.6f, 0, 1.4f, 1.0f, 1.4f, ColliderType.PuTong, ColliderType.PuTong, MixCol, 2); b.Stilts(2.4f, 1.6f, 0, 1.4f, 1.0f, 1.4f, ColliderType.BoLi, ColliderType.PuTong, MixCol, 2); b.Barrel(-1.0f, 0, -0.6f); b.Barrel(1.0f, 0, -0.6f); b.Dominoes(-3.0f, -2.2f, 0, 2, P); b.Dominoes(3.0f, -2.2f, 0, 2, P); }, 14f, 2.8f);
        // The seesaws mirror each other in position, -2.4 and 2.4, and in the sign of the fourth
        // argument, 1 and -1. The pyramid alternates stone and ordinary blocks, with stone at (0,
        // 0).
        yield return Make("BOSS1011", "pyramid", "Stone Temple", "石神庙", "A stone pyramid between two seesaws.",
            b => { b.Pyramid(0, 1.6f, 0, 4, (c, r) => (c + r) % 2 == 0 ? ColliderType.Exploder : ColliderType.PuTong, 0.95f, 0.95f); b.Counterweight(-2.4f, -1.2f, 0, 1, 3, P); b.Counterweight(2.4f, -1.2f, 0, -1, 3, G); }, 15f, 3.4f);
        yield return Make("BOSS1012", "twins", "Twin Keeps", "双堡", "Two mixed towers front and back, stairs and a cage.",
            b => { b.Tower(-1.6f, -1.2f, 0, 3, 1.2f, MixCol, i => MixCol(i + 1)); b.Tower(-0.6f, 2.2f, 0, 3, 1.2f, i => MixCol(i + 2), MixCol); b.Stairs(1.6f, -0.8f, 0, 3, Mix, 0.95f, 0.6f); b.Cage(3.4f, -1.6f, 0); }, 15f, 3.2f);
        // Neighbouring cells differ in height, 1 at (0, 0) and 2 at (1, 0). The arch and barrels
        // stand behind the field, at depths 2.2 and 2.0.
        yield return Make("BOSS1013", "field", "Battlefield", "战场", "A spread field with an arch and a chain of bombs behind.",
            b => { b.Field(0, -1.8f, 0, 5, 2, 1.9f, 1.7f, Mix, (c, r) => 1 + (c + r) % 2); b.Arch(0, 2.2f, 0, 2, 1.4f, P, ColliderType.PuTong, ColliderType.BoLi, P, 1); b.Barrel(-3.3f, 0, 2.0f); b.Barrel(3.3f, 0, 2.0f); }, 14f, 3.0f);
        // The last material lambda gives ordinary, glass, ordinary for indices 0 to 2. The cages
        // sit at the front corners, at depth -1.6, and the extra column stands behind the castle
        // at 2.9.
        yield return Make("BOSS1014", "castle", "Last Citadel", "最后的城堡", "The great castle again, with caged bombs at its flanks.",
            b => { b.Castle(0, 0.9f, 0, 2.6f, 4, 3, Mix, MixCol, i => i % 2 == 0 ? ColliderType.PuTong : ColliderType.BoLi, 3); b.Cage(-3.6f, -1.6f, 0); b.Cage(3.6f, -1.6f, 0); b.Column(MixCol, 0, 2.9f, 0, 3, 0.8f); }, 16f, 3.4f);
    }
}
