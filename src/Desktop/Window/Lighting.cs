namespace Rostera.Desktop.Window;

/// One directional light with ambient, plus emission and an unlit switch per draw of instances.
static class Lighting
{
    // Each instance brings its model matrix and the matrix for its normals; `mvp` is the camera's.
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceModel;
        in mat3 instanceNormal;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(instanceNormal * vertexNormal);
            gl_Position = mvp * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    // Back faces (quads, planes, mirrored objects) take the flipped normal so both sides are lit.
    public const string Fragment =
        """
        #version 330
        in vec3 fragNormal;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform int mark;
        uniform float markPeriod;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 lit = unlit == 1 ? colDiffuse.rgb
                : colDiffuse.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0));
            vec3 c = min(lit + emission, vec3(1.0));
            // Marks are dark bands in screen space, so they read at one size on every shape:
            // diagonal stripes, or chevrons pointing up.
            vec2 p = gl_FragCoord.xy / markPeriod;
            float band = mark == 1 ? fract(p.x + p.y)
                : mark == 2 ? fract(p.y + abs(fract(p.x * 0.5) - 0.5) * 2.0) : 1.0;
            if (band < 0.38) c *= 0.3;
            finalColor = vec4(c, colDiffuse.a);
        }
        """;
}
