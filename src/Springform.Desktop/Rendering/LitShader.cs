namespace Springform.Desktop.Rendering;

/// <summary>
/// GLSL of the one material the 3D view uses: a sky-to-ground ambient, a wrapped (soft-edged)
/// directional diffuse term, a rim light on the edges facing away from the camera and distance fog
/// that fades into the horizon colour of the sky. Version 330 runs on the desktop drivers and on the
/// software OpenGL of a virtual screen; all of it is per pixel but a handful of operations.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDirection);
            // Wrapped diffuse: the light reaches a little past the terminator, so shading stays soft.
            float diffuse = clamp((facing + 0.4) / 1.4, 0.0, 1.0);
            // Faces turned to the sky get a cooler, brighter ambient than those turned to the ground.
            vec3 ambient = ambientColor * mix(vec3(0.78, 0.74, 0.72), vec3(1.12, 1.14, 1.2), n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse * 0.78);
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            float rim = pow(1.0 - max(dot(n, toEye / distance), 0.0), 3.0);
            lit += vec3(1.0, 0.97, 0.9) * rim * (0.18 + 0.32 * max(facing, 0.0));
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            lit = mix(min(lit, vec3(1.0)), fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;
}
