/*
 * Builds one Markdown page in memory and writes it to docs/art.md at the end. Tables of sheets,
 * clips, sprites, items and dishes are filled from the sheet list passed in and from what Registry
 * and Ui hold, while the prose and the effects table are fixed text that has to be kept in step by
 * hand. It reads the sizes of the finished PNG files, so it must run after the sheets and the
 * window icon are on disk and the actors and sprites are registered.
 */
using System.Text;

namespace ArtGen;

/// Writes docs/art.md from what was generated, so the tables never drift from the content.
static class Docs
{
    /// <summary>
    /// root is the folder that contains content and docs. The sheet list supplies names, pixel
    /// sizes and sprite counts, and its order becomes the row order of the first table.
    /// </summary>
    public static void Write(string root, List<(string sheet, int w, int h, List<SpriteEntry> items)> sheets)
    {
        var sb = new StringBuilder();
        // Ends lines with a bare \n instead of the platform's line ending, so the page has the
        // same line endings on every system. Called without text it gives the blank line that
        // Markdown needs around headings and tables.
        void L(string s = "") => sb.Append(s).Append('\n');
        L("# Art: sprites, animations, icons");
        L();
        // From here to the sheet table the text is fixed. Nothing checks it against the generator,
        // so a changed option, limit or format has to be edited here as well.
        L("All pictures are drawn by code in `tools/ArtGen` (flat vector style: warm dark outline, one shade on the lower right,");
        L("one highlight on the upper left, light from the upper left). Regenerate everything with");
        L();
        L("    dotnet run --project tools/ArtGen                    # writes content/sprites/*, content/anim/*.json, docs/art.md");
        L("    dotnet run --project tools/ArtGen -- --contact-sheet # also artifacts/contact-sheet.png, artifacts/contact/<sheet>.png,");
        L("                                                         # artifacts/scene-preview.png and artifacts/deco-preview.png");
        L("    dotnet run --project tools/ArtGen -- --zoom REGEX     # artifacts/zoom.png: matching sprites enlarged");
        L();
        L("The generator checks its own output and exits with code 1 naming every fault: a frame that is in no atlas, a sprite");
        L("name used twice, a rectangle outside its PNG, a sheet over 2048 px, an attack clip with fewer than 6 frames or no");
        L("strike frame. The output is deterministic (same input, same bytes). `*.events.json` files in content/anim are left alone.");
        L();
        L("## Formats");
        L();
        L("- World scale 64 px per unit (`ppu` 64). A standing human is about 160 px (2.5 units). World sprites pivot at the feet");
        L("  (bottom centre of the figure, not of the trimmed rectangle: the pivot moves with the trim so all frames of a clip line up).");
        // The braces are literal because this is a plain string. Adding a $ to insert a value
        // would mean doubling each of them.
        L("- Atlas `content/sprites/<sheet>.json`: `{\"image\",\"ppu\":64,\"sprites\":[{name,x,y,w,h,px,py}]}`; x,y top-left in the PNG, px,py");
        L("  the pivot as a fraction of w,h with py from the bottom edge. PNGs are straight alpha (8-bit palette with transparency).");
        L("- UI, icon and portrait sprites pivot on their centre. Ground tiles are 64×64 and pivot on their centre.");
        L("- Animation `content/anim/<file>.json`: `{\"actor\"?,\"sets\":[{name,states:[{name,fps,loop,frames}]}]}`. A frame name may repeat");
        L("  inside one state (holds). Effects live in `effects.json`, one set per effect, each with the single state \"播放\".");
        L();
        L("## Sheets");
        L();
        L("| sheet | size | sprites | bytes |");
        L("|---|---|---|---|");
        long total = 0;
        foreach (var (sheet, w, h, items) in sheets)
        {
            // Takes the size from the file on disk. A missing PNG throws here, and as the page is
            // written last, the previous art.md then stays untouched.
            long b = new FileInfo(Path.Combine(root, "content", "sprites", sheet + ".png")).Length; total += b;
            L($"| {sheet} | {w}×{h} | {items.Count} | {b:N0} |");
        }
        // The window icon belongs to no atlas and so is absent from sheets. It is measured
        // separately and added to the byte total, but shows a dash in place of a sprite count.
        long icon = new FileInfo(Path.Combine(root, "content", "sprites", "icon_256.png")).Length; total += icon;
        L($"| icon_256.png (window icon, no atlas) | 256×256 | — | {icon:N0} |");
        // The sprite count comes from the registry and not from adding up the rows above, while
        // the byte total is the sum of those rows.
        L($"| **total** | | {Registry.Sprites.Count} | **{total:N0}** |");
        L();
        L("## Animations");
        L();
        L("Duration = frames ÷ fps. *Strike* is the frame index (0-based) where the blow lands: put the hit-box event at the start of");
        L("that frame (time = strike ÷ fps). For player attacks the suggested events are: damage event at the strike frame,");
        L("`F_Ani_开启预输入` one frame later, `F_Ani_进入后摇` two frames later, `F_Ani_结束动作` at the start of the last frame.");
        L("Ranged attacks fire their projectile at the strike frame. Clips with no strike show \"—\".");
        L();
        foreach (var a in Registry.Actors)
        {
            // The actor name is optional: when it is null or empty, the heading shows the file
            // name alone, without a trailing dash.
            L($"### {a.File}.json{(string.IsNullOrEmpty(a.Actor) ? "" : " — " + a.Actor)}");
            L();
            L("| set | state | fps | frames | duration s | loop | strike | strike at s | note |");
            L("|---|---|---|---|---|---|---|---|---|");
            foreach (var s in a.Sets)
            foreach (var st in s.States)
            {
                // The cast forces a fractional division. With whole numbers, 6 frames at 8 fps
                // would give 0 instead of 0.75 s.
                float dur = st.Frames.Count / (float)st.Fps;
                // A negative strike means the clip has none. Zero is a valid strike on the first
                // frame, so the test has to be >= 0.
                string strike = st.Strike >= 0 ? st.Strike.ToString() : "—";
                // Gives the start time of the strike frame, not its middle: frame 3 at 14 fps
                // becomes 0.214. This matches the rule stated above the table.
                string at = st.Strike >= 0 ? (st.Strike / (float)st.Fps).ToString("0.000") : "—";
                // A null note prints as an empty cell. A note containing a vertical bar would
                // split the row into extra columns, so notes have to avoid it.
                L($"| {s.Name} | {st.Name} | {st.Fps} | {st.Frames.Count} | {dur:0.000} | {(st.Loop ? "yes" : "no")} | {strike} | {at} | {st.Note} |");
            }
            L();
        }
        // This list of moves is typed by hand. Renaming or adding an attack clip changes the
        // tables above by itself, but not these lines.
        L("Enemy move names (for each actor's move list; each is an animator state above): 绿林草贼 `攻击_1_劈砍`, `攻击_2_横扫`;");
        L("绿林蟊贼 `攻击_1_射箭` (ranged); 绣金楼剑卫 `攻击_1_刺剑`, `攻击_2_连斩`; 绣金楼风卫 `攻击_1_连弩` (ranged); 身外身法 `攻击_1_掌击`,");
        L("`攻击_2_分身突进`; 聚形散气 `攻击_1_散气弹` (ranged); 京娘 `攻击_1_刺剑`, `攻击_2_回旋斩`, `攻击_3_挑剑`; 奶龙 `攻击_1_挥拳`, `攻击_2_喷火`,");
        L("`攻击_3_泰山压顶`, `攻击_4_发射爱心`, `攻击_5_大笑`, and the phase-two `攻击_8_龙可是帝王之征`.");
        L();
        // These frame numbers repeat the strike indexes and notes given to Frames.Clip in
        // BuildDragon, and both places have to change together. For example, 30.4 s and frame 242
        // follow from 8 opening, 58 × 4 held and 3 closing frames at 8 fps.
        L("奶龙 event frames: `攻击_1_挥拳` punches at 3 (`F_Play_SFX_奶龙挥拳攻击第一段`) and 8 (`…第二段`); `攻击_2_喷火` flame from 4 to 9;");
        L("`攻击_3_泰山压顶` is off the ground from 3 to 7, `F_招式_泰山压顶_同步玩家位置` at 5, `F_招式_泰山压顶_落地` at 8; `攻击_4_发射爱心`");
        L("`F_招式_发射爱心` at 5; `攻击_5_大笑` shock ring at 4; `攻击_8_龙可是帝王之征` (8 fps, 30.4 s) `F_招式_龙_可是帝王之征_触发对话` at 4,");
        L("`F_招式_龙_可是帝王之征_开启小弟召唤` at 7, holds on a 4-frame cycle, `F_招式_切换状态` on the last frame (242).");
        L("The player's 大圣 set: `F_生成_铠甲重击1_特效` at the strike of `攻击_Player_重攻击_1`, `F_生成_铠甲重击2_特效` at the strike of");
        L("`攻击_Player_重攻击_2`. 闪避: pre-input window at frame 2, recovery at 5, end at 7. 吃东西: recovery (the meal) at 7, end at 9.");
        L();
        L("Passers-by (`passer_*.json`, set named after the kind) have 站立, 移动, 僵直; their overlay sprites are `fx_表情_默认`,");
        L("`fx_表情_被点击`, `fx_表情_被魅惑`; hearts while charmed: effect `魅惑爱心`, the burst: `爱心爆发`.");
        L();
        L("## Effects (`effects.json`, state \"播放\")");
        L();
        L("| set | use |");
        L("|---|---|");
        // Rows appear in the order written here. The names are not looked up in the registry, so a
        // new or renamed effect needs its own edit in this array.
        foreach (var (n, u) in new[]
        {
            ("烟雾", "smoke puff of a form change, the charm state's puff, 奶龙's move smoke"), ("烟雾爆炸", "enemy death smoke burst (`_GO_烟雾爆炸特效_Prefab`)"),
            ("命中火花", "hit spark"), ("落地尘土", "landing / dodge dust"), ("爱心爆发", "heart burst of a charmed man"), ("魅惑爱心", "hearts over a charmed man (loop)"),
            ("铠甲重击1", "大圣 ground slam (heavy 1)"), ("铠甲重击2", "大圣 leaping slam (heavy 2), with a light pillar"), ("奶龙泰山压顶落地", "奶龙 landing"),
            ("喷火", "fire stream (loop), pivot at the nozzle"), ("掉落闪光", "dropped-item sparkle (loop)"), ("上香烟", "incense smoke over a lit shrine (loop)"),
            ("召唤光阵", "summoning circle under a summoned minion or a wine cup"),
        }) L($"| {n} | {u} |");
        L();
        L("## Props, projectiles, world bits (sheet `props`)");
        L();
        L("All pivot at their base (bottom centre) so they sort and fade correctly when the player walks behind them, except");
        L("projectiles and the beam pieces (centre / left end).");
        L();
        // Lists the sprites whose sheet is exactly props, in registration order. If there are
        // none, the join gives an empty line and not an error.
        L(string.Join(", ", Registry.Sprites.Where(s => s.Sheet == "props").Select(s => "`" + s.Name + "`")));
        L();
        L("The beam: stretch `fx_光线段` (pivot on its left end, 64 px long) from the heroine to the man; `fx_光线端` caps each end.");
        L("Shadows `fx_影子` (humans) and `fx_影子_大` (奶龙) go under the feet.");
        L();
        L("## Ground tiles (sheet `ground`, 64×64, seamless)");
        L();
        // The names are generated, but the advice on variants below is fixed text, so adding a
        // tile updates this line and leaves the ranges such as 0-3 as they are.
        L(string.Join(", ", Registry.Sprites.Where(s => s.Sheet == "ground").Select(s => "`" + s.Name + "`")));
        L();
        L("Suburbs: 草地 0-3 (3 has flowers: use it sparingly, about one tile in eight), 土路 0-2, 路边_上 (grass above road) and 路边_下 (grass below road). City: 石板 0-3, 城墙 0-1,");
        L("城墙顶. Charm street: 红砖 0-2, 地毯. Palace arena: 大理石 0-2, 金边 0-1. Mix the variants at random so maps do not look tiled.");
        L();
        L("Decoration overlays (`ground_detail` layer, transparent, drawn over any base tile, features kept clear of the edges):");
        L("`tile_deco_flowers` wildflowers (grass), `tile_deco_leaves` fallen leaves (grass, dirt), `tile_deco_pebbles` pebbles");
        L("(grass, dirt), `tile_deco_petals` peach petals (charm street brick, paving, grass), `tile_deco_crack` a crack (paving,");
        L("dirt, marble), `tile_deco_moss` moss cushions (paving, grass), `tile_deco_gold` a gold medallion inlay centred on the");
        L("tile (palace marble). Scatter them thinly over the matching base tiles so the ground does not look stamped.");
        L();
        L("## UI (sheets `ui`, `ui_overlay`, `portraits`, `menu_bg`)");
        L();
        // A prefix test, so ui and ui_overlay are listed together, and another sheet whose name
        // starts with ui would join them. Portraits get a table of their own further down.
        L(string.Join(", ", Registry.Sprites.Where(s => s.Sheet.StartsWith("ui")).Select(s => "`" + s.Name + "`")));
        L();
        L("Bars: `ui_bar_frame` (its inner well is 420×20 at its centre) holds `ui_bar_back`, then `ui_bar_trail` (trailing damage),");
        L("then `ui_bar_fill_<生命|怒气|气力|饱食>`; enemies use `ui_bar_small_frame` + `ui_bar_fill_敌人` (charm bar `ui_bar_fill_魅惑`),");
        L("the boss `ui_bossbar_frame` + `ui_bar_fill_敌人`. Buttons: `ui_btn_<normal|hover|pressed|disabled>`. Phone controls: `ui_stick_base`,");
        L("`ui_stick_handle`, `ui_btn_J`, `ui_btn_K`, `ui_btn_L`, `ui_btn_R`, `ui_btn_交互`. Main-menu trio: `ui_icon_点赞`, `ui_icon_投币`, `ui_icon_收藏`.");
        L("Rectangle wipe: `ui_wipe_edge` (ragged ink edge, solid on the left) beside a stretched `ui_white` tinted dark.");
        L();
        L("Nine-slice borders (px) of the stretchable pieces:");
        L();
        L("| sprite | border |");
        L("|---|---|");
        // Border sizes come straight from Ui.Slices, so a changed border there reaches the page on
        // the next run.
        foreach (var (n, b) in Ui.Slices) L($"| {n} | {b} |");
        L();
        L("Portraits (256×256, round). Form pictures for `DataInfo_Player状态数值._图片`: form 0 `portrait_form_大圣`, form 1");
        L("`portrait_form_瘦`, form 2 `portrait_form_胖`; the costume portrait `_Sprite_女装头像` is `portrait_form_女装`.");
        L("Speaker portraits for `DataInfo_对话框._说话人头像`:");
        L();
        L("| sprite | who |");
        L("|---|---|");
        foreach (var (n, w) in Ui.Portraits) L($"| {n} | {w} |");
        L();
        L("Main-menu backdrop: sheet `menu_bg`, one 1920×1080 sprite `menu_bg` (centre pivot).");
        L();
        L("## Items (`icon_item_<id>`, sheet `icons`, 96×96)");
        L();
        L("Level 0 is the worst (拉中之拉) and 5 the plainest (一般) of the level table.");
        L();
        L("| id | name | level | picture | description |");
        L("|---|---|---|---|---|");
        // The picture name is put together from the id and not looked up, so it is right only
        // while the icon sprites follow the same icon_item_ pattern. Dishes below do the same with
        // icon_dish_.
        foreach (var it in Ui.Items) L($"| {it.id} | {it.name} | {it.level} | icon_item_{it.id} | {it.desc} |");
        L();
        L("## Dishes (`icon_dish_<id>`)");
        L();
        L("20008 is the mystery stew that every combination without a recipe yields. The recipe column is a suggestion for the dish table.");
        L();
        L("| id | name | level | picture | description | suggested recipe |");
        L("|---|---|---|---|---|---|");
        // Has one column more than the item table. The cells must stay in the order of the header
        // above, as nothing else links a value to its heading.
        foreach (var d in Ui.Dishes) L($"| {d.id} | {d.name} | {d.level} | icon_dish_{d.id} | {d.desc} | {d.recipe} |");
        // Creates the folder on a first run and does nothing if it already exists.
        Directory.CreateDirectory(Path.Combine(root, "docs"));
        // Replaces the whole page, so edits made directly in art.md are lost on the next run and
        // belong in this method.
        File.WriteAllText(Path.Combine(root, "docs", "art.md"), sb.ToString());
    }
}
