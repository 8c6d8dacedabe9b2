namespace Ironfield.Desktop.Rendering;

/// <summary>GLSL of the scene shaders (OpenGL 3.3 core).</summary>
internal static class ShaderSources
{
    /// <summary>Every scene object is drawn instanced: one transform per instance, in world space.</summary>
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            // Our texture coordinates start at the image's bottom-left; the image is stored top row first.
            uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            tint = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Lambert sun, sky/ground ambient, emission, then distance fog.</summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;

        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, uv) * colDiffuse * tint;
            vec3 n = normalize(worldNormal);
            vec3 colour = albedo.rgb;
            if (unlit < 0.5)
            {
                float sun = max(dot(n, -sunDirection), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                colour = albedo.rgb * (sunColor * sun + ambient);
            }
            colour += emissive;
            if (fogRange.y > fogRange.x)
            {
                float d = distance(worldPosition, cameraPosition);
                float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                colour = mix(colour, fogColor, f * (2.0 - f));
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    /// <summary>
    /// The sky quad's corners are given in clip space; each carries its view direction, which varies linearly over
    /// the screen, so the pixels need only normalise it.
    /// </summary>
    public const string SkyVertex =
        """
        #version 330
        in vec3 vertexPosition;

        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalfFov;

        out vec3 viewDirection;

        void main()
        {
            viewDirection = cameraForward + cameraRight * vertexPosition.x * tanHalfFov.x + cameraUp * vertexPosition.y * tanHalfFov.y;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sky behind everything: the view direction picks a colour between horizon and zenith, and a pale disc
    /// with a soft glow marks the sun. Powers are taken by squaring: a software rasteriser shades the sky at every
    /// open pixel, and transcendental functions are what it is slow at.
    /// </summary>
    public const string SkyFragment =
        """
        #version 330
        in vec3 viewDirection;

        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 towardSun;
        uniform vec3 sunColor;

        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(viewDirection);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 colour = mix(horizonColor, zenithColor, sqrt(up));
            float s = max(dot(dir, towardSun), 0.0);
            float s4 = s * s;
            s4 *= s4;
            float s12 = s4 * s4 * s4;
            float s48 = s12 * s12;
            s48 *= s48;
            float glow = s48 * s48 * 0.45 + s12 * 0.12;
            colour = mix(colour, sunColor, clamp(glow, 0.0, 1.0));
            float disc = smoothstep(0.99955, 0.99975, s);
            colour = mix(colour, vec3(1.0, 0.985, 0.94), disc);
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>Effects are world-space quads built each frame: the vertex carries its world position and colour.</summary>
    public const string EffectVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec3 worldPosition;
        out vec2 uv;
        out vec4 tint;

        void main()
        {
            worldPosition = vertexPosition;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Texture times colour, unlit; fog hides covering effects in its colour and fades added light away.</summary>
    public const string EffectFragment =
        """
        #version 330
        in vec3 worldPosition;
        in vec2 uv;
        in vec4 tint;

        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float additive;

        out vec4 finalColor;

        void main()
        {
            vec4 colour = texture(texture0, uv) * tint;
            float f = 0.0;
            if (fogRange.y > fogRange.x)
            {
                float d = distance(worldPosition, cameraPosition);
                f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                f = f * (2.0 - f);
            }
            if (additive > 0.5) colour.rgb *= 1.0 - f;
            else colour.rgb = mix(colour.rgb, fogColor, f);
            finalColor = colour;
        }
        """;
}
