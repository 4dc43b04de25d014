/*
 * Builds GLSL source text and compiles nothing itself. LitVertex and LitFragment form one program
 * and must be asked for with the same two arguments: both paste in the lines from Defines, and
 * those lines decide which values pass between the stages. Without PER_PIXEL the vertex stage
 * hands over fragLight, and with BAKED also fragSun and fragBakeUv; a mismatch leaves the fragment
 * stage reading inputs nobody writes. SkyVertex pairs with SkyFragment through fragDirection.
 * GrayscaleFragment fits neither vertex stage here, since it takes a two-part fragTexCoord and a
 * fragColor.
 */
namespace Dustline.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the scene renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Turns the switches into the lines pasted directly below #version, which GLSL requires to
    /// come first. Baked with Specular, per pixel, gives PER_PIXEL, SPECULAR and BAKED on three
    /// lines; no switch at all gives an empty string and so a harmless blank line. A new switch
    /// needs its line here as well as its #ifdef in the shader text, otherwise that branch is left
    /// out without any error.
    /// </summary>
    private static string Defines(bool perPixel, LitFeatures features)
    {
        var lines = new List<string>();
        // Moves the lighting from the vertex to the fragment stage. The vertex stage then works
        // out no normal, and the fragment stage crosses the screen derivatives of fragPosition
        // instead, flipping the result when it faces away from the eye.
        if (perPixel) lines.Add("#define PER_PIXEL");
        // Replaces the mesh's texture coordinates by the world position, seen along the axis the
        // normal leans to most: a floor with normal (0, 1, 0) takes x and z, a wall facing x takes
        // z and -y, a wall facing z takes x and -y. On a tie y wins, then x. It runs in whichever
        // stage has the normal.
        if (features.HasFlag(LitFeatures.WorldUv)) lines.Add("#define WORLD_UV");
        // Skips sun, ambient and highlight, but emission and fog still apply.
        if (features.HasFlag(LitFeatures.Unlit)) lines.Add("#define UNLIT");
        // Only the per-pixel, lit path reads this, so it changes nothing in per-vertex or unlit
        // programs. The power of 48 keeps the highlight tight: a cosine of 0.95 already leaves
        // less than a tenth of it.
        if (features.HasFlag(LitFeatures.Specular)) lines.Add("#define SPECULAR");
        // Lets a surface thin out with distance instead of taking on the fog colour. With a fog
        // range of 20 to 100, a pixel 60 away has fog 0.5 and keeps half its alpha.
        if (features.HasFlag(LitFeatures.FogFadesAlpha)) lines.Add("#define FOG_FADES_ALPHA");
        // Keeps sun and ambient apart up to the map lookup, because shadow dims the one and
        // openness mainly the other.
        if (features.HasFlag(LitFeatures.Baked)) lines.Add("#define BAKED");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Instanced surfaces: one directional light, sky and ground ambient, linear fog. The vertex stage does
    /// as little as it can (a software rasteriser runs it on one thread; pixels run on all of them).
    /// Per-pixel lighting takes each face's normal from the pixel's neighbours (the faces are flat) and
    /// adds the light's highlight; per-vertex lighting lights in the vertex stage. Fog is per pixel. The
    /// element [0][3] of an instance transform, 0 for every affine transform, carries 1 − opacity (the
    /// blob shadows use it). A material's switches are compiled in (<see cref="LitFeatures"/>), not read
    /// from uniforms: a software rasteriser runs both sides of every branch, so each program holds only
    /// the work its surfaces need.
    /// </summary>
    public static string LitVertex(bool perPixel, LitFeatures features) => $$"""
        #version 330
        {{Defines(perPixel, features)}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;  // the same slots in every program: the meshes' vertex arrays keep them

        uniform mat4 mvp;
        uniform vec2 tiling;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        #ifdef BAKED
        uniform vec4 bakeArea;    // the map's corner (x, z) and one over its size (x, z)
        uniform float bakeOffset; // how far out of its face a surface reads the map, in metres
        #endif

        out vec3 fragPosition;
        out vec3 fragTexCoord;  // u, v, opacity: fewer values to interpolate
        #ifndef PER_PIXEL
        out vec3 fragLight;
        #ifdef BAKED
        out vec3 fragSun;
        out vec2 fragBakeUv;
        #endif
        #endif

        void main()
        {
            mat4 m = instanceTransform;
            float opacity = 1.0 - m[0][3];
            m[0][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vec3(vertexTexCoord * tiling, opacity);
        #ifndef PER_PIXEL
            // The inverse transpose of rotation × scale, without an inverse: divide by each axis's squared scale.
            mat3 r = mat3(m);
            vec3 n = normalize(r * (vertexNormal / max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-8))));
        #ifdef WORLD_UV
            vec3 a = abs(n);
            fragTexCoord.xy = (a.y >= max(a.x, a.z) ? world.xz : (a.x >= a.z ? vec2(world.z, -world.y) : vec2(world.x, -world.y))) * tiling;
        #endif
        #ifdef UNLIT
            fragLight = vec3(1.0);
        #elif defined(BAKED)
            // Sky and sun apart: the baked map shades each on its own.
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragSun = lightColor * max(dot(n, -lightDir), 0.0);
            fragBakeUv = (world.xz + n.xz * bakeOffset - bakeArea.xy) * bakeArea.zw;
        #else
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
        #endif
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Colour is texture times tint times light, then emission, then fog, so glowing surfaces fade
    /// into the distance too. In Baked, a point on the ground uses the soft share alone, and from a
    /// third of a unit up the shadow height alone: fully lit at that height, fully shadowed a
    /// quarter unit beneath it. Openness scales the ambient in full but the sun only by half its
    /// effect, so 0.6 leaves 0.8 of the sun. The 0.001 floor on the fog span avoids dividing by
    /// zero when both ends are equal.
    /// </summary>
    public static string LitFragment(bool perPixel, LitFeatures features) => $$"""
        #version 330
        {{Defines(perPixel, features)}}
        in vec3 fragPosition;
        in vec3 fragTexCoord;
        #ifndef PER_PIXEL
        in vec3 fragLight;
        #ifdef BAKED
        in vec3 fragSun;
        in vec2 fragBakeUv;
        #endif
        #endif
        #ifdef BAKED
        uniform sampler2D bakeMap;
        uniform vec4 bakeArea;
        uniform float bakeOffset;
        uniform vec4 bakeLight;  // ground height, shadow height of a full byte, sun left in shadow, one over the occluded height

        // The sun's share at a point (1 lit, down to bakeLight.z in shadow) and the ground's openness there.
        vec2 Baked(vec2 uv)
        {
            vec4 b = textureLod(bakeMap, uv, 0.0);  // one level: no level to choose, no derivatives
            float above = fragPosition.y - bakeLight.x;
            // Above the ground the shadow height decides; at the ground its soft-edged share (blue).
            float lit = mix(1.0 - b.b, clamp((above - b.r * bakeLight.y) * 4.0 + 1.0, 0.0, 1.0), clamp(above * 3.0, 0.0, 1.0));
            return vec2(mix(bakeLight.z, 1.0, lit), mix(b.g, 1.0, clamp(above * bakeLight.w, 0.0, 1.0)));
        }
        #endif

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 tiling;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform vec3 emission;
        uniform float specular;

        out vec4 finalColor;

        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
        #ifdef PER_PIXEL
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, toEye) < 0.0) n = -n;
            vec2 uv = fragTexCoord.xy;
        #ifdef WORLD_UV
            vec3 a = abs(n);
            uv = (a.y >= max(a.x, a.z) ? fragPosition.xz : (a.x >= a.z ? vec2(fragPosition.z, -fragPosition.y) : vec2(fragPosition.x, -fragPosition.y))) * tiling;
        #endif
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 color = base.rgb;
        #ifndef UNLIT
            float diffuse = max(dot(n, -lightDir), 0.0);
        #ifdef BAKED
            vec2 baked = Baked((fragPosition.xz + n.xz * bakeOffset - bakeArea.xy) * bakeArea.zw);
            diffuse *= baked.x * mix(1.0, baked.y, 0.5);
            color *= mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * baked.y + lightColor * diffuse;
        #else
            color *= mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
        #endif
        #ifdef SPECULAR
        #ifdef BAKED
            float highlight = specular * baked.x;  // dimmed in the baked shadow with the sun
        #else
            float highlight = specular;
        #endif
            if (diffuse > 0.0)
                color += lightColor * highlight * pow(max(dot(n, normalize(toEye / dist - lightDir)), 0.0), 48.0);
        #endif
        #endif
        #else
            vec4 base = texture(texture0, fragTexCoord.xy) * colDiffuse;
        #ifdef BAKED
            vec2 baked = Baked(fragBakeUv);
            vec3 color = base.rgb * (fragLight * baked.y + fragSun * (baked.x * mix(1.0, baked.y, 0.5)));
        #else
            vec3 color = base.rgb * fragLight;
        #endif
        #endif
            color += emission;
            float alpha = base.a * fragTexCoord.z;
            float fog = fogOn * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #ifdef FOG_FADES_ALPHA
            alpha *= 1.0 - fog;
        #else
            color = mix(color, fogColor, fog);
        #endif
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// The sky: one quad over the view at the far end of the depth range, drawn after the solid surfaces so
    /// that only the pixels they leave uncovered are shaded. Each pixel's view direction is its point on
    /// the quad less the eye (exact: the quad is flat).
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragDirection;
        void main()
        {
            fragDirection = vertexPosition - viewPos;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    /// <summary>
    /// Expects sunDir at unit length and pointing toward the sun, the reverse of the lit programs'
    /// lightDir; the disc's limits near 0.9997 fail for other lengths. The textured form maps
    /// direction to longitude and latitude, with v 0 straight up and 0.5 at the horizon, and runs u
    /// to 4, so the texture has to repeat sideways. Haze is (1 - d.y) to the eighth power: about
    /// 0.43 at d.y 0.1 and almost nothing at 0.5. The wide glow is eased in between 0.6 and 0.8 so
    /// that the cut-off at 0.6 shows no edge.
    /// </summary>
    public static string SkyFragment(bool textured) => $$"""
        #version 330
        {{(textured ? "#define TEXTURED" : "")}}
        in vec3 fragDirection;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 fogColor;
        uniform float fogOn;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunOn;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDirection);
        #ifdef TEXTURED
            vec2 uv = vec2(atan(d.x, -d.z) / 6.2831853 + 0.5, 0.5 - asin(clamp(d.y, -1.0, 1.0)) / 3.1415927);
            vec3 color = texture(texture0, uv * vec2(4.0, 1.0)).rgb * colDiffuse.rgb;
        #else
            vec3 color = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyBottom, pow(-d.y, 0.4));
        #endif
            // Haze: the fog colour gathers at the horizon and is all there is below it, so fogged ground
            // and hills meet the sky without an edge.
            float h = 1.0 - max(d.y, 0.0);
            h *= h; h *= h; h *= h;
            color = mix(color, fogColor, fogOn * h);
            float s = dot(d, sunDir);
            if (sunOn > 0.5 && s > 0.6)
            {
                // A disc about 2.6 degrees across with a crisp rim, a close glare and a wide glow.
                float away = 1.0 - s;
                float disc = smoothstep(0.99968, 0.99976, s);
                color += sunColor * (disc * 1.6 + exp2(-900.0 * away) * 0.45 + exp2(-60.0 * away) * 0.22 + exp2(-8.7 * away) * 0.08 * smoothstep(0.6, 0.8, s));
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>Full-screen pass: mixes the picture toward grey by <c>amount</c>.</summary>
    public const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), amount), c.a);
        }
        """;
}
