namespace Korvane.Desktop;

/// <summary>Our GLSL: flat-shaded meshes under one sun with fog, and the sky gradient.</summary>
internal static class RaylibShaders
{
    // attribute and matrix names are the ones raylib binds and fills in DrawMesh
    // Lighting and fog are worked out per vertex: our meshes are flat-shaded (every face has its own vertices and
    // normal), so the result is the same as per pixel, and software renderers spend far less time per pixel.
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uColor;
        uniform float uUnlit;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPosition;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        out vec4 fragColor;
        void main()
        {
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * uColor;
            float lambert = max(dot(normal, -uSunDirection), 0.0);
            vec3 rgb = mix(base.rgb * (uAmbient + uSunColor * lambert), base.rgb, uUnlit);
            if (uFogRange.y > uFogRange.x)
            {
                float fog = clamp((distance(worldPosition, uCameraPosition) - uFogRange.x) / (uFogRange.y - uFogRange.x), 0.0, 1.0);
                rgb = mix(rgb, uFogColor, fog);
            }
            fragColor = vec4(rgb, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // A full-screen grid given in clip space; each vertex's view ray picks its colour by elevation, and the pixels
    // between only blend the colours: a software renderer would otherwise run a normalize and a pow for every sky
    // pixel, which at 4K costs more than all the geometry. The grid is fine enough that the curve near the horizon
    // stays within a step of the colour depth. The grid lies in the screen, so its colours are blended in screen space
    // (noperspective): the same result, without the per-pixel divide of perspective-correct blending.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 uRight;
        uniform vec3 uUp;
        uniform vec3 uForward;
        uniform vec2 uTanHalf;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uBottom;
        noperspective out vec3 skyColor;
        void main()
        {
            vec3 viewRay = uForward + vertexPosition.x * uTanHalf.x * uRight + vertexPosition.y * uTanHalf.y * uUp;
            float h = normalize(viewRay).y;
            skyColor = h >= 0.0 ? mix(uHorizon, uTop, pow(h, 0.6)) : mix(uHorizon, uBottom, pow(-h, 0.45));
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); // depth 1: the far plane, behind everything drawn
        }
        """;

    public const string SkyFragment = """
        #version 330
        noperspective in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
