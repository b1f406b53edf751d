/*
 * Runs from top to bottom: it reads the arguments, clears the old output, draws towers, enemies
 * and single sprites, then writes the index and the sounds. Each picture is painted on a Canvas,
 * saved by PngWriter and recorded twice, through entry for the index and in contact for the
 * optional sheet. The index is written after the last picture, so a run that throws while drawing
 * leaves the art folder without one.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Vantorra.Tools.ContentGen;

// Draws the game's sprites and synthesises its sounds into content/art and content/sounds, with content/art/index.json
// mapping each sprite's content path to its file, region, pivot, pixels per unit and frame count.
// The ids and tiers of the kinds are read from the game's content (content/towers/<name>.json and
// content/enemies/<name>/data.json), the one place they are written; the kinds here describe only the looks.
// Usage: dotnet run --project tools/ContentGen [-- --root DIR] [--out DIR] [--sheet FILE.png]
// --out writes art/ and sounds/ into another folder (the tests regenerate there and compare with content/).
string? root = null, sheetPath = null, output = null;
// An option counts only with a value after it, which ++i consumes. A trailing "--root" therefore
// ends as an unknown argument with exit code 2. A repeated option keeps its last value.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];
    else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
    else if (args[i] == "--sheet" && i + 1 < args.Length) sheetPath = args[++i];
    else
    {
        Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: ContentGen [--root DIR] [--out DIR] [--sheet FILE.png]");
        return 2;
    }
}

root ??= findRoot();
string tool = Path.Combine(root, "tools", "ContentGen");
string content = Path.Combine(root, "content");
output ??= content;
string art = Path.Combine(output, "art");
string sounds = Path.Combine(output, "sounds");
// Whole folders go, so pictures and sounds of removed kinds do not linger. By default they sit in
// content/ beside the JSON that is read further down, so nothing above these two may be deleted.
if (Directory.Exists(art)) Directory.Delete(art, true);
if (Directory.Exists(sounds)) Directory.Delete(sounds, true);

const int ppu = 64;
// Ordinal order makes the index independent of drawing order and of the machine's culture, so two
// runs can be compared.
var index = new SortedDictionary<string, object>(StringComparer.Ordinal);
var contact = new List<(string Name, byte[] Rgba, int W, int H)>();
// A misspelt property in a kind file raises a JsonException instead of being ignored, and kinds
// adds the file's name to it.
var json = new JsonSerializerOptions { UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };

// Records one clip; x, y, w and h give its first frame, not the whole strip. The pivot becomes a
// fraction counted from the bottom left: (32, 96) in a 64 by 128 frame gives 0.5 and 1 - 0.75 =
// 0.25. A path used twice makes Add throw.
void entry(string path, string file, int x, int y, int w, int h, Vector2 pivotPx, int frames = 1, Vector4 border = default)
{
    var e = new Dictionary<string, object>
    {
        ["file"] = file,
        ["region"] = new[] { x, y, w, h },
        ["pivot"] = new[] { MathF.Round(pivotPx.X / w, 4), MathF.Round(1f - pivotPx.Y / h, 4) },
        ["pixelsPerUnit"] = ppu,
        ["frames"] = frames,
    };
    if (border != default)
        e["border"] = new[] { border.X, border.Y, border.Z, border.W };
    index.Add(path, e);
}

T[] kinds<T>(string folder)
{
    var list = new List<T>();
    foreach (var f in Directory.GetFiles(Path.Combine(tool, "kinds", folder), "*.json").Order(StringComparer.Ordinal))
    {
        try
        {
            list.Add(JsonSerializer.Deserialize<T>(File.ReadAllText(f), json)!);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Path.GetRelativePath(root, f)}: {e.Message}", e);
        }
    }

    return list.ToArray();
}

// The id and tier of a kind, from the game's content.
JsonElement contentData(string file)
{
    string path = Path.Combine(content, file);
    if (!File.Exists(path))
        throw new InvalidDataException($"{Path.GetRelativePath(root, path)} is missing: every kind of tools/ContentGen/kinds is a kind of the game's content.");
    using var doc = JsonDocument.Parse(File.ReadAllText(path));
    // The clone outlives the document, which is disposed on return.
    return doc.RootElement.Clone();
}

// A tower's tier is its position here, from 0 for Common to 4 for Legendary, the order
// Palette.Tiers has as well. An unknown name gives -1 and is refused below.
string[] tierNames = { "Common", "Uncommon", "Rare", "Epic", "Legendary" };

// Towers: body and weapon layer side by side, same size and pivot, so the weapon lays straight over the body.
var towers = kinds<TowerKind>("towers");
var towerIds = new HashSet<int>();
foreach (var k in towers)
{
    var data = contentData($"towers/{k.name}.json");
    // Id and tier have to be filled in before the kind is passed to Towers.Draw.
    k.id = data.GetProperty("id").GetInt32();
    k.tier = Array.IndexOf(tierNames, data.GetProperty("tier").GetString());
    if (!towerIds.Add(k.id)) throw new InvalidDataException($"Tower id {k.id} appears twice.");
    if (k.tier < 0) throw new InvalidDataException($"content/towers/{k.name}.json: tier '{data.GetProperty("tier")}' is not one of {string.Join(", ", tierNames)}.");
    var (body, weapon) = Towers.Draw(k);
    var sheet = new Sheet(Towers.WIDTH, Towers.HEIGHT, 2, 1);
    var c1 = new Canvas(Towers.WIDTH, Towers.HEIGHT, Towers.Pivot);
    c1.Draw(body.Shapes);
    var c2 = new Canvas(Towers.WIDTH, Towers.HEIGHT, Towers.Pivot);
    c2.Draw(weapon.Shapes);
    sheet.Put(c1, 0, 0);
    sheet.Put(c2, 1, 0);
    string file = $"towers/{k.name}.png";
    PngWriter.Write(Path.Combine(art, file), sheet.Width, sheet.Height, sheet.Rgba);
    entry($"towers/{k.name}", file, 0, 0, Towers.WIDTH, Towers.HEIGHT, Towers.Pivot);
    entry($"towers/{k.name}/weapon", file, Towers.WIDTH, 0, Towers.WIDTH, Towers.HEIGHT, Towers.Pivot);
    // Body and weapon on one canvas, in that order, for the contact sheet only.
    var both = new Canvas(Towers.WIDTH, Towers.HEIGHT, Towers.Pivot);
    both.Draw(body.Shapes);
    both.Draw(weapon.Shapes);
    contact.Add(($"{k.id}", both.ToRgba(), Towers.WIDTH, Towers.HEIGHT));
}

// Enemies: row 0 the "Move" clip, row 1 the "Death" clip.
var enemies = kinds<EnemyKind>("enemies");
var enemyIds = new HashSet<int>();
foreach (var k in enemies)
{
    k.id = contentData($"enemies/{k.name}/data.json").GetProperty("ID").GetInt32();
    if (!enemyIds.Add(k.id)) throw new InvalidDataException($"Enemy id {k.id} appears twice.");
    int size = Enemies.FrameSize(k);
    var pivot = Enemies.PivotOf(size);
    var shapes = Enemies.Draw(k).Shapes;
    // Both clips share one grid as wide as the longer; spare cells of the shorter row stay
    // transparent, and the frame count in the index leaves them out.
    int cols = Math.Max(Enemies.MOVE_FRAMES, Enemies.DEATH_FRAMES);
    var sheet = new Sheet(size, size, cols, 2);
    for (int f = 0; f < Enemies.MOVE_FRAMES; f++)
    {
        var c = new Canvas(size, size, pivot);
        var pose = Enemies.MovePose(k, f);
        scale(pose, k.size);
        c.Draw(shapes, pose);
        sheet.Put(c, f, 0);
        if (f == 0) contact.Add(($"e{k.id}", c.ToRgba(), size, size));
    }

    for (int f = 0; f < Enemies.DEATH_FRAMES; f++)
    {
        var c = new Canvas(size, size, pivot);
        var pose = Enemies.DeathPose(f);
        scale(pose, k.size);
        c.Draw(shapes, pose);
        // The puff is painted over the body with a pose of its own, so it takes the enemy's size
        // but not the death pose's turning or fading.
        c.Draw(Enemies.Puff(k, f).Shapes, new Pose { Scale = new Vector2(k.size, k.size) });
        sheet.Put(c, f, 1);
    }

    string file = $"enemies/{k.name}.png";
    PngWriter.Write(Path.Combine(art, file), sheet.Width, sheet.Height, sheet.Rgba);
    entry($"enemies/{k.name}/Move", file, 0, 0, size, size, pivot, Enemies.MOVE_FRAMES);
    entry($"enemies/{k.name}/Death", file, 0, size, size, size, pivot, Enemies.DEATH_FRAMES);
}

// Each record gets a fresh Sketch, since shapes left from the one before would be painted again.
foreach (var m in Misc.All().Concat(Items.All(tool)).Concat(Shrines.All()).Concat(Traits.All()).Concat(BoardObjects.All()).Concat(EventCards.All()))
{
    var sk = new Sketch();
    m.Draw(sk);
    var c = new Canvas(m.Width, m.Height, m.Pivot);
    c.Draw(sk.Shapes);
    string file = m.Path + ".png";
    var rgba = c.ToRgba();
    PngWriter.Write(Path.Combine(art, file), m.Width, m.Height, rgba);
    entry(m.Path, file, 0, 0, m.Width, m.Height, m.Pivot, 1, m.Border);
    contact.Add((m.Path, rgba, m.Width, m.Height));
}

var doc = new Dictionary<string, object> { ["$type"] = "SpriteAtlas", ["pixelsPerUnit"] = ppu, ["sprites"] = index };
File.WriteAllText(Path.Combine(art, "index.json"), JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));

int soundCount = 0;
foreach (var (path, samples) in Sounds.All())
{
    WavWriter.Write(Path.Combine(sounds, path + ".wav"), samples);
    soundCount++;
}

Console.WriteLine($"Wrote {index.Count} sprites ({towers.Length} towers, {enemies.Length} enemies) to {art} and {soundCount} sounds to {sounds}.");
if (sheetPath != null)
{
    ContactSheet.Write(sheetPath, contact);
    Console.WriteLine($"Contact sheet: {sheetPath}");
}

return 0;

// Changes the pose in place, so it must run once per pose and never on the shared Pose.Rest.
// Canvas applies the offset after the scale, hence both are multiplied: at size 1.5 an offset of 4
// px becomes 6. Part offsets come before the body's scale and grow by themselves.
static void scale(Pose p, float size)
{
    p.Scale *= size;
    p.Offset *= size;
}

// Climbs from the current folder until one holds the solution file; the loop ends when the drive's
// root has no parent.
static string findRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Vantorra.sln")))
            return d.FullName;
    }

    throw new DirectoryNotFoundException("Run from inside the repository (no Vantorra.sln above the current folder), or pass --root.");
}
