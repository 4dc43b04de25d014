namespace Dustline.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the scene renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Instanced surfaces: one directional light, sky and ground ambient, linear fog. Per-pixel lighting
    /// adds the light's highlight; per-vertex lighting lights in the vertex stage. The element [0][3] of an
    /// instance transform, 0 for every affine transform, carries 1 − opacity (the blob shadows use it).
    /// </summary>
    public static string LitVertex(bool perPixel) => $$"""
        #version 330
        {{(perPixel ? "#define PER_PIXEL" : "")}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec2 tiling;
        uniform float worldUv;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out float fragOpacity;
        out vec3 fragLight;

        void main()
        {
            mat4 m = instanceTransform;
            fragOpacity = 1.0 - m[0][3];
            m[0][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            vec2 uv = vertexTexCoord;
            if (worldUv > 0.5)
            {
                vec3 a = abs(n);
                uv = a.y >= max(a.x, a.z) ? world.xz : (a.x >= a.z ? vec2(world.z, -world.y) : vec2(world.x, -world.y));
            }
            fragPosition = world.xyz;
            fragNormal = n;
            fragTexCoord = uv * tiling;
        #ifdef PER_PIXEL
            fragLight = vec3(0.0);
        #else
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragLight = ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #endif
            gl_Position = mvp * world;
        }
        """;

    public static string LitFragment(bool perPixel) => $$"""
        #version 330
        {{(perPixel ? "#define PER_PIXEL" : "")}}
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in float fragOpacity;
        in vec3 fragLight;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float fogFadesAlpha;
        uniform vec3 emission;
        uniform float unlit;
        uniform float specular;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
        #ifdef PER_PIXEL
                vec3 n = normalize(fragNormal);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 toEye = normalize(viewPos - fragPosition);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(toEye - lightDir)), 0.0), 48.0) : 0.0;
                color = color * (ambient + lightColor * diffuse) + lightColor * highlight * specular;
        #else
                color = color * fragLight;
        #endif
            }
            color += emission;
            float alpha = base.a * fragOpacity;
            float dist = length(fragPosition - viewPos);
            float fog = fogOn * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (fogFadesAlpha > 0.5) alpha *= 1.0 - fog;
            else color = mix(color, fogColor, fog);
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>The sky: a sphere round the camera coloured by the direction of each pixel, with the sun.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDirection;
        void main()
        {
            fragDirection = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDirection;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunOn;
        uniform vec3 fogColor;
        uniform float fogOn;
        uniform float useTexture;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDirection);
            vec3 color;
            if (useTexture > 0.5)
            {
                vec2 uv = vec2(atan(d.x, -d.z) / 6.2831853 + 0.5, 0.5 - asin(clamp(d.y, -1.0, 1.0)) / 3.1415927);
                color = texture(texture0, uv * vec2(4.0, 1.0)).rgb * colDiffuse.rgb;
            }
            else if (d.y >= 0.0)
                color = mix(skyHorizon, skyTop, pow(d.y, 0.6));
            else
                color = mix(skyHorizon, skyBottom, pow(-d.y, 0.4));
            // Haze: the fog colour gathers at the horizon so distant ground meets the sky.
            color = mix(color, fogColor, fogOn * 0.6 * pow(1.0 - abs(d.y), 8.0));
            float s = max(dot(d, sunDir), 0.0);
            color += sunOn * sunColor * (pow(s, 900.0) * 2.0 + pow(s, 60.0) * 0.25 + pow(s, 6.0) * 0.08);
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
