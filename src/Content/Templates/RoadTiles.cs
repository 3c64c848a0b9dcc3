using System.Numerics;
using DunVortle;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Templates;

/// <summary>
/// The road's tiles: a stretch of <see cref="Length"/> units of three-lane highway with its markings, its shoulders
/// and the roadside of a theme (a city, a desert, a forest), two layouts per theme. Each tile rides the moving road on
/// a kinematic body; a trigger at its back sends it back to the pool when it reaches the road's trigger behind the
/// player, and one at its front tells the bus when it gets there.
/// </summary>
public static class RoadTiles
{
    /// <summary>How long a tile is, front to back; the road lays one every <see cref="Length"/> / road speed.</summary>
    public const float Length = 20f;

    /// <summary>The width of one lane; the road has three.</summary>
    public const float LaneWidth = 3.6f;

    /// <summary>The road's edge, either side of the middle lane.</summary>
    public const float HalfWidth = 5.6f;

    private const float DashPeriod = 5f;

    private static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.2f);

    public static readonly ThemeData City = Theme("Theme_City", new Color(0.45f, 0.45f, 0.47f), CityProps);
    public static readonly ThemeData Desert = Theme("Theme_Desert", new Color(0.86f, 0.72f, 0.47f), DesertProps);
    public static readonly ThemeData Forest = Theme("Theme_Forest", new Color(0.3f, 0.52f, 0.25f), ForestProps);

    /// <summary>The three themes.</summary>
    public static IReadOnlyList<ThemeData> Themes => new[] { City, Desert, Forest };

    /// <summary>The stretch the run starts on, already laid in the scene before the first themed tile arrives.</summary>
    public static readonly Template Start = Tile("RoadTile_Start", new Color(0.4f, 0.5f, 0.34f), (_, _) => new Mesh("StartProps"), 0);

    private static readonly Mesh Surface = MakeSurface();

    private static ThemeData Theme(string name, Color ground, Func<Color, int, Mesh> props)
    {
        var theme = new ThemeData { Name = name };
        string kind = name.Substring("Theme_".Length);
        theme.RoadTileProtoforms.Add(Tile("RoadTile_" + kind + "_A", ground, props, 0));
        theme.RoadTileProtoforms.Add(Tile("RoadTile_" + kind + "_B", ground, props, 1));
        return theme;
    }

    private static Template Tile(string name, Color ground, Func<Color, int, Mesh> props, int layout)
    {
        Mesh roadside = props(ground, layout);
        Mesh shoulders = new Mesh(name + "Shoulders")
            .Add(PrimitiveMesh.Box, new Vector3(-(HalfWidth + 20f), -0.06f, 0f), Vector3.Zero, new Vector3(40f, 0.1f, Length + 0.05f), ground)
            .Add(PrimitiveMesh.Box, new Vector3(HalfWidth + 20f, -0.06f, 0f), Vector3.Zero, new Vector3(40f, 0.1f, Length + 0.05f), ground);
        return new Template(name, () =>
        {
            var root = new SceneObject(name);
            root.AddComponent<Road>();
            root.AddComponent<Rigidbody>().IsKinematic = true;
            Shapes.Model(root, "Surface", Surface);
            Shapes.Model(root, "Shoulders", shoulders);
            if (roadside.Parts.Count > 0)
            {
                Shapes.Model(root, "Roadside", roadside);
            }

            SceneObject tail = Shapes.Child(root, "Tail", new Vector3(0f, 0.5f, -Length * 0.5f));
            Shapes.Box(tail, new Vector3(2f, 1f, 0.5f), trigger: true);
            tail.AddComponent<RoadTail>().currentRoad = root;
            SceneObject head = Shapes.Child(root, "Head", new Vector3(0f, 0.5f, Length * 0.5f));
            Shapes.Box(head, new Vector3(2f, 1f, 0.5f), trigger: true);
            head.AddComponent<RoadHead>();
            return root;
        });
    }

    // Asphalt, the two broken lines between the lanes and the two edge lines; the dashes repeat every tile.
    private static Mesh MakeSurface()
    {
        var mesh = new Mesh("RoadSurface")
            .Add(PrimitiveMesh.Box, new Vector3(0f, -0.04f, 0f), Vector3.Zero, new Vector3(HalfWidth * 2f, 0.1f, Length + 0.05f), Asphalt)
            .Add(PrimitiveMesh.Box, new Vector3(-(HalfWidth - 0.3f), 0.015f, 0f), Vector3.Zero, new Vector3(0.2f, 0.02f, Length + 0.05f), Yellow)
            .Add(PrimitiveMesh.Box, new Vector3(HalfWidth - 0.3f, 0.015f, 0f), Vector3.Zero, new Vector3(0.2f, 0.02f, Length + 0.05f), Paint);
        for (int line = -1; line <= 1; line += 2)
        {
            for (float z = (-Length * 0.5f) + (DashPeriod * 0.25f); z < Length * 0.5f; z += DashPeriod)
            {
                mesh.Add(PrimitiveMesh.Box, new Vector3(line * LaneWidth * 0.5f, 0.015f, z + (DashPeriod * 0.25f)), Vector3.Zero, new Vector3(0.18f, 0.02f, DashPeriod * 0.5f), Paint);
            }
        }

        return mesh;
    }

    // Blocks of offices and flats behind a pavement, street lamps at the road's edge.
    private static Mesh CityProps(Color ground, int layout)
    {
        var mesh = new Mesh("CityProps");
        Color[] walls = { new(0.62f, 0.6f, 0.58f), new(0.5f, 0.56f, 0.66f), new(0.7f, 0.55f, 0.45f), new(0.42f, 0.44f, 0.48f) };
        for (int side = -1; side <= 1; side += 2)
        {
            mesh.Add(PrimitiveMesh.Box, new Vector3(side * (HalfWidth + 1.5f), 0.05f, 0f), Vector3.Zero, new Vector3(3f, 0.2f, Length + 0.05f), new Color(0.7f, 0.7f, 0.68f));
            for (int i = 0; i < 2; i++)
            {
                int k = (layout * 2) + i + (side > 0 ? 1 : 0);
                float height = 8f + (k % 3 * 5f);
                float z = (-Length * 0.25f) + (i * Length * 0.5f);
                mesh.Add(PrimitiveMesh.Box, new Vector3(side * (HalfWidth + 9f), height * 0.5f, z), Vector3.Zero, new Vector3(9f, height, 8.5f), walls[k % walls.Length]);
            }

            float lampZ = layout == 0 ? -5f : 5f;
            mesh.Add(PrimitiveMesh.Box, new Vector3(side * (HalfWidth + 0.6f), 2.2f, lampZ), Vector3.Zero, new Vector3(0.15f, 4.4f, 0.15f), new Color(0.3f, 0.3f, 0.32f));
            mesh.Add(PrimitiveMesh.Box, new Vector3(side * (HalfWidth + 0.1f), 4.35f, lampZ), Vector3.Zero, new Vector3(1.1f, 0.15f, 0.3f), new Color(1f, 0.95f, 0.75f));
        }

        return mesh;
    }

    // Cacti and red rocks on sand, a line of telephone poles on one side.
    private static Mesh DesertProps(Color ground, int layout)
    {
        var mesh = new Mesh("DesertProps");
        var cactus = new Color(0.3f, 0.55f, 0.3f);
        var rock = new Color(0.7f, 0.4f, 0.28f);
        for (int side = -1; side <= 1; side += 2)
        {
            float z = layout == 0 ? -4f * side : 6f * side;
            float x = side * (HalfWidth + 4f + (layout * 3f));
            mesh.Add(PrimitiveMesh.Capsule, new Vector3(x, 1.5f, z), Vector3.Zero, new Vector3(0.6f, 1.5f, 0.6f), cactus);
            mesh.Add(PrimitiveMesh.Capsule, new Vector3(x + 0.6f, 1.8f, z), new Vector3(0f, 0f, 0f), new Vector3(0.35f, 0.6f, 0.35f), cactus);
            mesh.Add(PrimitiveMesh.Sphere, new Vector3(side * (HalfWidth + 12f), 0.6f, -z), new Vector3(0f, 30f * layout, 0f), new Vector3(4f, 2.2f, 3f), rock);
        }

        mesh.Add(PrimitiveMesh.Box, new Vector3(HalfWidth + 2f, 3f, 0f), Vector3.Zero, new Vector3(0.2f, 6f, 0.2f), new Color(0.45f, 0.32f, 0.2f));
        mesh.Add(PrimitiveMesh.Box, new Vector3(HalfWidth + 2f, 5.6f, 0f), Vector3.Zero, new Vector3(1.6f, 0.15f, 0.15f), new Color(0.45f, 0.32f, 0.2f));
        return mesh;
    }

    // Pines on both sides and a guard rail along the edge.
    private static Mesh ForestProps(Color ground, int layout)
    {
        var mesh = new Mesh("ForestProps");
        var needles = new Color(0.15f, 0.38f, 0.18f);
        var trunk = new Color(0.4f, 0.27f, 0.16f);
        for (int side = -1; side <= 1; side += 2)
        {
            mesh.Add(PrimitiveMesh.Box, new Vector3(side * (HalfWidth + 0.5f), 0.55f, 0f), Vector3.Zero, new Vector3(0.1f, 0.25f, Length + 0.05f), new Color(0.75f, 0.75f, 0.78f));
            for (int i = 0; i < 2; i++)
            {
                float z = (-Length * 0.3f) + (i * Length * 0.5f) + (layout * 3f * side);
                float x = side * (HalfWidth + 4f + (i * 4f) + (layout * 2f));
                float h = 5f + (((i + layout) % 2) * 2f);
                mesh.Add(PrimitiveMesh.Cylinder, new Vector3(x, 0.8f, z), Vector3.Zero, new Vector3(0.4f, 0.8f, 0.4f), trunk);
                mesh.Add(PrimitiveMesh.Cone, new Vector3(x, 1.6f + (h * 0.5f), z), Vector3.Zero, new Vector3(2.6f, h, 2.6f), needles);
            }
        }

        return mesh;
    }
}
