namespace Engine.Raylib;

/// <summary>Our GLSL 330 shaders. Attribute and matrix names are raylib's, so its mesh and batch drawing
/// feed them.</summary>
internal static class Shaders
{
    // The specular and rim powers by multiplication: a software renderer's pow is an exp2 of a log2, each a long
    // polynomial, and this runs for every vertex (every pixel at the highest setting).
    const string Powers = "\nfloat Pow4(float x) { x *= x; return x * x; }\n"
        + "float Pow48(float x) { float x3 = x * x * x; x3 *= x3; x3 *= x3; x3 *= x3; return x3 * x3; }\n";

    /// <summary>Lit surfaces: vertex colour × material colour × texture, lambert from one directional light
    /// plus hemispherical ambient, a soft rim and specular, emission, then linear distance fog.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same, one draw for many copies of a mesh: each copy's model matrix comes per instance.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        """ + Powers + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDir);
            vec3 toEye = normalize(viewPos - fragPosition);
            float ndl = max(dot(n, toLight), 0.0);
            // Ambient leans on the sky above and dims towards the ground below.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            float specular = Pow48(max(dot(n, normalize(toLight + toEye)), 0.0)) * 0.25 * ndl;
            float rim = Pow4(1.0 - max(dot(n, toEye), 0.0)) * 0.18;
            vec3 lit = base.rgb * (ambient + lightColor * ndl) + lightColor * specular + (ambient + lightColor) * rim * base.rgb;
            vec3 rgb = mix(lit, base.rgb, unlit) + emission;
            // A soft shoulder instead of a hard clip: bright sunlit faces keep their hue and some shape.
            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, 0.8) + over / (1.0 + over * 5.0);
            float dist = length(viewPos - fragPosition);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    // The cheap path, the default graphics setting: lighting per vertex. On a software renderer the pixels are the
    // frame's cost, and each value carried from the vertices to the pixels is worked out again for every pixel; the
    // faceted low-poly meshes look nearly the same lit at their corners. An untextured surface (most of them) gets
    // its whole colour at the vertices, fog included, so a pixel only writes what it is given: where fog grows
    // (beyond 90 m or so) a triangle spans a small angle of the view, and its fog interpolated from its corners
    // differs from the per-pixel fog by under 1 %. A textured one carries its tint, highlight and the vector to
    // the eye, and its pixels multiply in the texture and work out the fog.
    const string VertexLitHeader = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out float fragSpecular;
        #else
        vec3 fragToEye;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        #endif
        """ + Powers + Shoulder + Fog + """
        void Light(vec3 position, vec3 n)
        {
            vec3 toLight = -normalize(lightDir);
            fragToEye = viewPos - position;
            vec3 toEye = normalize(fragToEye);
            float ndl = max(dot(n, toLight), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            float specular = Pow48(max(dot(n, normalize(toLight + toEye)), 0.0)) * 0.25 * ndl * (1.0 - unlit);
            float rim = Pow4(1.0 - max(dot(n, toEye), 0.0)) * 0.18;
            // The same sum as the per-pixel shader, split into what multiplies the surface colour and what adds.
            vec3 light = mix(ambient + lightColor * ndl + (ambient + lightColor) * rim, vec3(1.0), unlit);
        #ifdef TEXTURED
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragSpecular = specular;
            fragTexCoord = vertexTexCoord;
        #else
            vec4 base = colDiffuse * vertexColor;
            vec3 rgb = SoftShoulder(base.rgb * light + lightColor * specular + emission);
            fragColor = vec4(mix(rgb, fogColor, Fog(fogParams, length(fragToEye))), base.a);
        #endif
        }

        """;

    /// <summary>Lit per vertex (the default setting), for textured or untextured surfaces.</summary>
    public static string VertexLitVertex(bool textured) => Version(textured) + VertexLitHeader + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            Light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Lit per vertex, one draw for many copies of a mesh.</summary>
    public static string VertexLitInstancedVertex(bool textured) => Version(textured) + VertexLitHeader + """
        in mat4 instanceTransform;
        void main()
        {
            Light(vec3(instanceTransform * vec4(vertexPosition, 1.0)), normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal));
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public static string VertexLitFragment(bool textured) => Version(textured) + """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in float fragSpecular;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightColor;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        """ + Shoulder + Fog + """
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = SoftShoulder(base.rgb + lightColor * fragSpecular + emission);
            finalColor = vec4(mix(rgb, fogColor, Fog(fogParams, length(fragToEye))), base.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    static string Version(bool textured) => textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";

    // Linear distance fog: fogParams is (start, end, on).
    const string Fog = "\nfloat Fog(vec3 fogParams, float dist) { return fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0); }\n";

    // A soft shoulder instead of a hard clip: bright sunlit faces keep their hue and some shape.
    const string Shoulder = "\nvec3 SoftShoulder(vec3 rgb) { vec3 over = max(rgb - 0.8, 0.0); return min(rgb, 0.8) + over / (1.0 + over * 5.0); }\n";

    /// <summary>The fragment shaders for untextured surfaces (most of them: vertex colour × material colour):
    /// a texture read is a large part of a software renderer's cost for a cheap pixel.</summary>
    public static string Untextured(string fragment) => fragment.Replace("texture(texture0, fragTexCoord) * ", "", StringComparison.Ordinal);

    /// <summary>A screen rectangle (in the window's logical pixels) put at the far plane, so that drawn after the
    /// opaque surfaces, the depth test leaves only the pixels they did not cover to shade.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 screenSize;
        void main()
        {
            vec2 p = vertexPosition.xy / screenSize * 2.0 - 1.0;
            gl_Position = vec4(p.x, -p.y, 0.99999, 1.0);
        }
        """;

    // The sky's colour along a view ray: a gradient by the ray's height, with the sun's soft-edged disc and glow.
    const string SkyColorFunction = """
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform float topExponent;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 sunParams;
        vec3 SkyRay(vec2 ndc)
        {
            return normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
        }
        // The gradient and the sun's wide glow, which change slowly across the screen.
        vec3 SkyGlow(vec3 ray)
        {
            // One pow for whichever side of the horizon the ray is on, and the glow's 64th power by squaring.
            bool up = ray.y >= 0.0;
            vec3 c = mix(horizonColor, up ? topColor : bottomColor, pow(abs(ray.y), up ? topExponent : 0.5));
            float g = max(dot(ray, sunDir), 0.0);
            g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
            return c + sunParams.y * sunColor * g * 0.35;
        }
        // The sun's disc with its soft edge, a few degrees across.
        vec3 SunDisc(vec3 ray)
        {
            return sunParams.y * sunColor * smoothstep(sunParams.x - 0.0015, sunParams.x + 0.0005, dot(ray, sunDir));
        }

        """;

    /// <summary>The sky worked out for every pixel (the highest setting).</summary>
    public const string SkyFragment = "#version 330\n" + SkyColorFunction + """
        uniform vec2 resolution;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = SkyRay(gl_FragCoord.xy / resolution * 2.0 - 1.0);
            finalColor = vec4(SkyGlow(ray) + SunDisc(ray), 1.0);
        }
        """;

    /// <summary>The default setting's sky without the disc: a screen grid in normalized device coordinates, coloured
    /// at its corners and put at the far plane.</summary>
    public const string SkyGridVertex = "#version 330\n" + SkyColorFunction + """
        in vec3 vertexPosition;
        out vec3 skyColor;
        void main()
        {
            skyColor = SkyGlow(SkyRay(vertexPosition.xy));
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>The default setting's sun disc, added per pixel over the grid within a rectangle around it.</summary>
    public const string SunDiscFragment = "#version 330\n" + SkyColorFunction + """
        uniform vec2 resolution;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(SunDisc(SkyRay(gl_FragCoord.xy / resolution * 2.0 - 1.0)), 1.0);
        }
        """;

    public const string SkyGridFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
