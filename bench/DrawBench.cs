/*
 * Draws the same content by two routes in one window and compares their frame times. BuildScene
 * makes the engine's version, boots it and runs a single frame; PlainLoop then reads light, fog,
 * camera and ground from that runtime and builds its own meshes, textures and transforms.
 * Placement, WidgetRect and WidgetLabel are pure functions of an index that both routes call,
 * which keeps objects and HUD equal. Run warms both up, optionally saves a picture of each, and
 * times them in alternating pairs. GPU resources need the open window, so they are created after
 * InitWindow and released before CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Engine;
using Raylib_cs;
using EColor = Dustline.Engine.Color;
using EMesh = Dustline.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Dustline.Bench;

/// <summary>
/// One drawn frame of 500 textured primitives under a light with fog and a 30-widget HUD (panels with
/// labels in the user-interface model), through the scene renderer, against a plain raylib loop drawing the same primitives instanced (one call per mesh
/// and material, transforms computed once) with the same textures, light and fog, and the same 30
/// rectangles with text. Both draw in one window, frame about, so that whatever else the machine does
/// falls on both alike. Needs a display:
/// run under xvfb-run -a -s "-screen 0 1280x720x24". Options: --no-sky (a solid background instead of
/// the sky), --vertex-lit (per-vertex lighting), --screenshots DIR (writes one frame of each).
/// </summary>
public sealed unsafe class DrawBench : IBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Objects = 500;
    private const int Widgets = 30;
    /// <summary>
    /// Shape is i % 5 and material i / 5 % 5, so object 7 is a cylinder in the second material.
    /// That gives 25 pairs of 20 objects each, and PlainLoop groups by the same arithmetic.
    /// </summary>
    private static readonly PrimitiveType[] Shapes = [PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone];

    public string Name => "draw";
    public string Description => "a frame of 500 lit, fogged primitives and a 30-widget HUD: scene renderer vs plain instanced raylib";

    public void Run(BenchContext ctx)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            ctx.Out.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        var (warmup, frames) = ctx.Quick ? (30, 120) : (120, 1500);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Dustline draw benchmark");
        // Zero lifts raylib's frame cap; otherwise EndDrawing would wait for the target rate and
        // the wait would be timed.
        Raylib.SetTargetFPS(0);
        try
        {
            var materials = Materials();
            using var rt = BuildScene(materials);
            // The options are applied after BuildScene because the active camera exists only once
            // the scene has booted. They act on the runtime, so the plain loop keeps its gradient
            // and per-pixel light.
            if (ctx.Args.Contains("--no-sky")) RenderScene.Of(rt).ActiveCamera!.Clear = CameraClear.SolidColor;
            if (ctx.Args.Contains("--vertex-lit")) rt.Quality.PixelLights = 0;

            using var renderer = new SceneRenderer();
            using var hud = new Hud();
            // Built last because it reads the booted scene and draws with the HUD; disposal runs
            // in reverse, so it also goes first.
            using var plain = new PlainLoop(rt, materials, hud);

            var ours = new List<double>();
            var theirs = new List<double>();
            // Does not call rt.Frame, so the scene stays as BuildScene left it and the time holds
            // drawing alone, without simulation.
            void Ours()
            {
                Raylib.BeginDrawing();
                renderer.Draw(rt, Width, Height);
                Raylib.EndDrawing();
            }

            for (var i = 0; i < warmup; i++) { Ours(); plain.Frame(); }
            var shots = ctx.Args.ToList().IndexOf("--screenshots");
            // A folder name must follow the option; when it stands last, the pictures are skipped
            // without an error.
            if (shots >= 0 && shots + 1 < ctx.Args.Count)
            {
                Directory.CreateDirectory(ctx.Args[shots + 1]);
                Ours();
                Screenshot(Path.Combine(ctx.Args[shots + 1], "draw-renderer.png"));
                plain.Frame();
                Screenshot(Path.Combine(ctx.Args[shots + 1], "draw-plain.png"));
            }
            // Within each pair the two sides differ, and every second pair swaps the order: i = 0
            // to 3 gives ours, plain, plain, ours. Each list therefore ends with exactly the
            // chosen number of frames, and neither side always runs second.
            for (var i = 0; i < frames * 2; i++)
            {
                // Pairs in turn: ours then plain, plain then ours.
                var runOurs = (i & 1) == ((i >> 1) & 1);
                var start = Stopwatch.GetTimestamp();
                if (runOurs) Ours(); else plain.Frame();
                (runOurs ? ours : theirs).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            var stats = renderer.LastFrame;
            ctx.Out.WriteLine($"  {Width} × {Height}, {Objects} objects ({stats.Instances} drawn, {stats.Culled} culled) in {stats.DrawCalls} draw calls, {stats.Triangles:N0} triangles, " +
                              $"{Widgets} widgets ({stats.UiItems} interface items); {ours.Count} frames each, interleaved");
            ctx.Report("plain instanced raylib: median", Median(theirs), "ms");
            ctx.Report("plain instanced raylib: p95", Percentile(theirs, 0.95), "ms");
            ctx.Report("scene renderer: median", Median(ours), "ms");
            ctx.Report("scene renderer: p95", Percentile(ours, 0.95), "ms");
            ctx.Report("ratio renderer / plain (median)", Median(ours) / Median(theirs), "", "goal: at most 1.25");
            ctx.Report("ratio renderer / plain (p95)", Percentile(ours, 0.95) / Percentile(theirs, 0.95), "");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Engine.Material[] Materials() =>
    [
        new(EColor.FromHex("#c0392b"), TextureRecipe.Noise(EColor.White, new EColor(0.8f, 0.8f, 0.8f), 4)) { Name = "Red" },
        new(EColor.FromHex("#d9c9a3"), TextureRecipe.Checker(EColor.White, new EColor(0.75f, 0.75f, 0.75f), 4)) { Name = "Sand" },
        new(EColor.White, TextureRecipe.Brick(EColor.FromHex("#a65a3c"), EColor.FromHex("#d8cbb4"), 8)) { Name = "Brick" },
        new(EColor.FromHex("#3f6e8c"), TextureRecipe.Stripes(EColor.White, new EColor(0.8f, 0.8f, 0.85f), 4)) { Name = "Steel" },
        new(EColor.FromHex("#4f8f3e"), TextureRecipe.Noise(EColor.White, new EColor(0.75f, 0.8f, 0.7f), 6)) { Name = "Leaves" },
    ];

    /// <summary>
    /// The registry only stores the builder; the objects come into being during Boot. The one frame
    /// run afterwards is the only simulation step before drawing starts.
    /// </summary>
    private static GameRuntime BuildScene(Engine.Material[] materials)
    {
        var registry = new SceneRegistry().Add(0, "Draw bench", () =>
        {
            RenderSettings.FogStart = 20f;
            RenderSettings.FogEnd = 120f;
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0f, 14f, 34f);
            cam.Transform.LookAt(new Vector3(0f, 0f, -6f));
            cam.AddComponent<Engine.Camera>();
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = Mathx.LookRotation(new Vector3(0.4f, -0.8f, -0.45f));
            sun.AddComponent<Light>();
            var ground = new Engine.Material(EColor.FromHex("#c9b48a"), TextureRecipe.Noise(EColor.White, new EColor(0.85f, 0.82f, 0.78f), 6)) { WorldMapped = true, Tiling = new Vector2(0.1f) };
            Primitives.Create(PrimitiveType.Plane, ground, Vector3.Zero, new Vector3(300f, 1f, 300f), name: "Ground");
            for (var i = 0; i < Objects; i++)
            {
                var (pos, scale) = Placement(i);
                Primitives.Create(Shapes[i % Shapes.Length], materials[i / Shapes.Length % materials.Length], pos, scale);
            }
            // The HUD through the user-interface model: the plain loop's rectangles and texts, in canvas units
            // (1920 × 1080 shown at 1280 × 720: 1.5 units a pixel).
            var canvas = Ui.Canvas("HUD");
            for (var i = 0; i < Widgets; i++)
            {
                var (x, y, w, h) = WidgetRect(i);
                // Turns a pixel rectangle measured down from the top left into a centre point with
                // y upwards, anchored at the canvas's top left. Widget 0 at (20, 20), 195 × 36,
                // gets its centre at (176.25, -57) and a size of 292.5 × 54 units.
                var panel = Ui.Panel(canvas.Transform, $"Widget {i}", EColor.FromBytes(20, 24, 30, 170),
                    new Vector2((x + w / 2f) * 1.5f, -(y + h / 2f) * 1.5f), new Vector2(w * 1.5f, h * 1.5f), anchor: new Vector2(0f, 1f));
                // 36 units are the 24 pixels of the plain HUD's text. Shifting a box 10 pixels
                // narrower by 7.5 units leaves a left margin of 15 units, the plain HUD's 10
                // pixels.
                Ui.Label(panel.Transform, "Text", WidgetLabel(i), 36f, new Vector2(7.5f, 0f), new Vector2((w - 10f) * 1.5f, h * 1.5f), TextAlign.MiddleLeft);
            }
        });
        var rt = new GameRuntime(new RuntimeOptions { Scenes = registry, Log = new DebugLog(), Headless = false });
        // The screen size is given before Boot and must equal the window's, since the factor 1.5
        // in the widgets assumes 1280 × 720.
        InteractionSystems.Install(rt).Input.Injected.SetScreenSize(Width, Height);
        rt.Boot(0);
        rt.Frame(1f / 60f);
        return rt;
    }

    /// <summary>A 25 × 20 grid of objects in front of the camera.</summary>
    private static (Vector3 pos, Vector3 scale) Placement(int i)
    {
        var x = i % 25;
        var z = i / 25;
        // Sizes run from 0.8 to 1.25 in steps of 0.05. Object 137 has column 12, row 5 and size
        // 1.25, which puts it at (0, 0.75, -5).
        var s = 0.8f + (i * 37 % 10) * 0.05f;
        return (new Vector3((x - 12) * 2.2f, s * 0.6f, 8f - z * 2.6f), new Vector3(s));
    }

    /// <summary>
    /// Reads back the screen, so it is called after a finished frame; the image lives in raylib's
    /// memory and has to be released by hand.
    /// </summary>
    private static void Screenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Six columns and five rows, with gaps of 10 and 8 pixels. The last widget, 29, starts at
    /// (1045, 196) and ends at (1240, 232), inside the window.
    /// </summary>
    private static (int x, int y, int w, int h) WidgetRect(int i) => (20 + i % 6 * 205, 20 + i / 6 * 44, 195, 36);

    private static string WidgetLabel(int i) => $"Widget {i + 1}: {i * 37 % 1000}";

    private static double Median(List<double> v) => Percentile(v, 0.5);

    /// <summary>
    /// Picks the nearest sample without interpolating: for 1500 values, 0.95 gives index 1424 and
    /// the median index 750. The list must not be empty, as Clamp would throw on an upper bound of
    /// -1.
    /// </summary>
    private static double Percentile(List<double> v, double q)
    {
        var s = v.Order().ToArray();
        return s[Math.Clamp((int)Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>30 panels with a label, drawn the plain way.</summary>
    private sealed class Hud : IDisposable
    {
        private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        private readonly Font font;
        /// <summary>
        /// True when the font was loaded from the file and is therefore this object's to unload;
        /// raylib's built-in font is not.
        /// </summary>
        private readonly bool own;
        /// <summary>
        /// Formatted once, so that the plain frame spends no time building strings.
        /// </summary>
        private readonly string[] labels = Enumerable.Range(0, Widgets).Select(WidgetLabel).ToArray();

        public Hud()
        {
            own = File.Exists(FontPath);
            font = own ? Raylib.LoadFontEx(FontPath, 24, null, 0) : Raylib.GetFontDefault();
            if (own) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        public void Draw(int w, int h)
        {
            for (var i = 0; i < Widgets; i++)
            {
                var (x, y, rw, rh) = WidgetRect(i);
                Raylib.DrawRectangle(x, y, rw, rh, new RColor(20, 24, 30, 170));
                Raylib.DrawTextEx(font, labels[i], new Vector2(x + 10, y + 6), 24, 0f, RColor.White);
            }
        }

        public void Dispose()
        {
            if (own) Raylib.UnloadFont(font);
        }
    }

    /// <summary>The same content drawn the plain way: one instanced call per mesh and material with a minimal lit, fogged shader.</summary>
    private sealed class PlainLoop : IDisposable
    {
        /// <summary>
        /// The instance matrix moves vertices into the world, which leaves only view and projection
        /// for mvp. Normals use that same matrix without an inverse transpose, which holds while
        /// the objects are scaled equally on all axes.
        /// </summary>
        private const string Vs = """
            #version 330
            in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in mat4 instanceTransform;
            uniform mat4 mvp; uniform vec2 tiling;
            out vec3 p; out vec3 n; out vec2 uv;
            void main() { vec4 w = instanceTransform * vec4(vertexPosition, 1.0); p = w.xyz;
              n = normalize(mat3(instanceTransform) * vertexNormal); uv = vertexTexCoord * tiling; gl_Position = mvp * w; }
            """;
        /// <summary>
        /// One directional light plus ambient, then linear fog by distance from the camera: with
        /// the scene's range of 20 to 120, a point 70 away is half fog. lightDir points away from
        /// the light, hence the minus sign.
        /// </summary>
        private const string Fs = """
            #version 330
            in vec3 p; in vec3 n; in vec2 uv;
            uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 lightDir; uniform vec3 lightColor;
            uniform vec3 ambient; uniform vec3 viewPos; uniform vec3 fogColor; uniform vec2 fogRange;
            out vec4 finalColor;
            void main() { vec4 c = texture(texture0, uv) * colDiffuse; vec3 l = c.rgb * (ambient + lightColor * max(dot(normalize(n), -lightDir), 0.0));
              float f = clamp((length(p - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0); finalColor = vec4(mix(l, fogColor, f), c.a); }
            """;

        private readonly Shader shader;
        private readonly int tilingLoc;
        private readonly RMaterial material;
        private readonly List<(RMesh mesh, Texture2D tex, RColor color, Vector2 tiling, Matrix4x4[] transforms)> groups = new();
        private readonly List<RMesh> meshes = new();
        private readonly List<Texture2D> textures = new();
        private readonly Camera3D camera;
        private readonly Hud hud;

        /// <summary>
        /// Needs an open window and a booted runtime with a main light, an active camera and a
        /// renderer named "Ground". Light, fog and camera are read once here, so later changes to
        /// the scene do not reach the plain loop.
        /// </summary>
        public PlainLoop(GameRuntime rt, Engine.Material[] materials, Hud hud)
        {
            this.hud = hud;
            shader = Raylib.LoadShaderFromMemory(Vs, Fs);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The plain shader did not compile");
            // DrawMeshInstanced takes the attribute location for the per-instance matrices from
            // this slot, so without the assignment the transforms would not reach the shader.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            tilingLoc = Raylib.GetShaderLocation(shader, "tiling");
            var s = RenderScene.Of(rt).Settings;
            var light = RenderScene.Of(rt).MainLight!;
            Set("lightDir", light.Direction);
            Set("lightColor", new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
            Set("ambient", new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
            Set("fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;

            var cam = RenderScene.Of(rt).ActiveCamera!.Transform;
            // The field of view is written out here instead of being read from the scene, so a
            // change to the scene camera's has to be repeated for the two pictures to match.
            camera = new Camera3D(cam.Position, cam.Position + cam.Forward, cam.Up, 60f, CameraProjection.Perspective);
            Set("viewPos", cam.Position);

            var ground = RenderScene.Of(rt).Renderers.First(r => r.Name == "Ground");
            AddGroup(EMesh.Plane, ground.Material, [ground.Transform.LocalToWorld]);
            // Collects the objects of each shape and material pair, such as 7, 32, 57 up to 482
            // for shape 2 with material 1. With the ground this makes 26 groups, and so 26 draw
            // calls.
            for (var si = 0; si < Shapes.Length; si++)
                for (var mi = 0; mi < materials.Length; mi++)
                {
                    var list = new List<Matrix4x4>();
                    for (var i = 0; i < Objects; i++)
                        if (i % Shapes.Length == si && i / Shapes.Length % materials.Length == mi)
                        {
                            var (pos, scale) = Placement(i);
                            list.Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(pos));
                        }
                    if (list.Count > 0) AddGroup(EMesh.Primitive(Shapes[si]), materials[mi], list);
                }
        }

        private void AddGroup(EMesh mesh, Engine.Material m, IEnumerable<Matrix4x4> world)
        {
            var gpu = GpuUpload(mesh.SubMeshes[0]);
            meshes.Add(gpu);
            var px = m.Texture!.Generate();
            // UnloadImage frees the pixels with raylib's allocator, so they are copied out of the
            // managed array into memory from MemAlloc. Once the texture is on the GPU, this copy
            // can go.
            var data = Raylib.MemAlloc((uint)px.Rgba.Length);
            px.Rgba.AsSpan().CopyTo(new Span<byte>(data, px.Rgba.Length));
            var img = new RImage { Data = data, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            // Mipmaps have to exist before the trilinear filter is set, since raylib falls back to
            // bilinear on a texture without them.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            textures.Add(tex);
            var c = new RColor((byte)(m.Color.R * 255), (byte)(m.Color.G * 255), (byte)(m.Color.B * 255), (byte)255);
            // World mapping counts repeats per world unit, while this shader scales the mesh's own
            // coordinates. The ground is 300 units wide, so 0.1 becomes 30 repeats; the 300 must
            // follow the ground's scale in BuildScene.
            var tiling = m.WorldMapped ? m.Tiling * 300f : m.Tiling;
            // System.Numerics keeps the translation in the fourth row and raylib in the fourth
            // column, hence the transpose, done once here and not in each frame.
            groups.Add((gpu, tex, c, tiling, world.Select(Matrix4x4.Transpose).ToArray()));
        }

        /// <summary>
        /// Sets no index array, so raylib draws the vertices in order, three to a triangle. The
        /// arrays then belong to the mesh, and UnloadMesh frees them together with the GPU buffers.
        /// </summary>
        private static RMesh GpuUpload(SubMesh s)
        {
            var m = new RMesh { VertexCount = s.VertexCount, TriangleCount = s.TriangleCount };
            m.Vertices = Copy(s.Positions);
            m.Normals = Copy(s.Normals);
            m.TexCoords = Copy(s.TexCoords);
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>
        /// The caller takes over the returned memory; it must come from MemAlloc because raylib
        /// frees it later.
        /// </summary>
        private static float* Copy(float[] a)
        {
            var p = (float*)Raylib.MemAlloc((uint)(a.Length * sizeof(float)));
            a.AsSpan().CopyTo(new Span<float>(p, a.Length));
            return p;
        }

        private void Set(string name, Vector3 v) =>
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            Raylib.DrawRectangleGradientV(0, 0, Width, Height, new RColor(61, 115, 199, 255), new RColor(184, 204, 224, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, tex, color, tiling, transforms) in groups)
            {
                // Maps is a pointer, so writing through it changes the material that the draw call
                // reads, although the field itself is read-only. Texture, colour and tiling are
                // set for each group; the other uniforms keep the constructor's values.
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.SetShaderValue(shader, tilingLoc, tiling, ShaderUniformDataType.Vec2);
                Raylib.DrawMeshInstanced(mesh, material, transforms, transforms.Length);
            }
            Raylib.EndMode3D();
            // Drawn after EndMode3D so that its coordinates are screen pixels and it lies over the
            // scene.
            hud.Draw(Width, Height);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Must run while the window is open. The HUD is left alone, because Run created it and
        /// disposes of it.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
            foreach (var t in textures) Raylib.UnloadTexture(t);
            Raylib.UnloadShader(shader);
        }
    }
}
