/*
 * Supplies GLSL source text for drawing meshes, batched world geometry and the finished picture.
 * Each vertex source pairs with the fragment source that reads its outputs, and those names and
 * types must match or the program won't link. Meshes have two alternative paths: the Lit pair
 * works out light per pixel, while the VertexLit pair does it per vertex and hands lit colour and
 * glow on separately. The mesh and batch fragments repeat one linear fog formula over the same fog
 * uniforms, so changing it in one place makes objects at equal distance fade differently. The
 * composite pair then works on a rendered picture, with its own exponential, depth-based fog.
 */
namespace Platform;

/// <summary>The GLSL 330 programs of the desktop renderer. Attribute and uniform names follow raylib's defaults,
/// so raylib binds matrices, colour and the first texture itself.</summary>
internal static class Shaders
{
    /// <summary>
    /// Positions go out in world space because LitFragment measures eye distance and derives the
    /// face normal from them, so viewPos must be in world space too. The clip position uses the raw
    /// vertex, so mvp must already contain the model transform. The normal is extended with w = 0,
    /// which keeps translation out of it, and is left unnormalised because interpolation changes
    /// its length and LitFragment normalises it per pixel. uvTransform holds scale in xy and offset
    /// in zw: (2, 2, 0.5, 0) turns coordinate (0.25, 1) into (1, 2). Left unset it is all zero, and
    /// the whole mesh samples the single point (0, 0).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Our world is left-handed, and meshes built by hand do not all agree on winding, so facing is decided from the
    // screen-space face normal turned toward the eye, and the smooth normal follows it.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform float emission;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 V = toEye / max(dist, 1e-4);
            vec3 N = normalize(fragNormal);
            vec3 face = cross(dFdx(fragPosition), dFdy(fragPosition));
            float faceLen = length(face);
            vec3 geo = faceLen > 1e-12 ? face / faceLen : N;
            if (dot(geo, V) < 0.0) geo = -geo;
            if (dot(N, geo) < 0.0) N = -N;
            vec3 color = albedo.rgb;
            if (lit > 0.5)
            {
                vec3 L = -lightDir;
                float ndl = dot(N, L);
                float wrap = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                float hemi = 0.78 + 0.22 * N.y;
                vec3 H = normalize(L + V);
                float specular = pow(max(dot(N, H), 0.0), 40.0) * 0.16 * smoothstep(0.0, 0.2, ndl);
                float rim = pow(1.0 - max(dot(N, V), 0.0), 3.0) * 0.10;
                color = albedo.rgb * (ambientColor * hemi + lightColor * wrap) + lightColor * specular + ambientColor * rim;
                if (fogOn > 0.5)
                {
                    float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                    color = mix(color, fogColor.rgb, f * fogColor.a);
                }
            }
            color = mix(color, albedo.rgb * 1.15, clamp(emission, 0.0, 1.0));
            finalColor = vec4(color, albedo.a);
        }
        """;

    // For software rasterisers, where every pixel's arithmetic is CPU work: the plain diffuse term is worked out per
    // vertex, with the smooth normal turned toward the eye standing in for the face normal; distance fog stays per
    // pixel, as large ground triangles need. Emission keeps the full model's mix: the lit part and the glow travel
    // apart so fog covers only the lit part.
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform float emission;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragGlow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            float e = clamp(emission, 0.0, 1.0);
            vec3 light = vec3(1.0 - e);
            if (lit > 0.5)
            {
                vec3 N = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                if (dot(N, viewPos - fragPosition) < 0.0) N = -N;
                float wrap = clamp((dot(N, -lightDir) + 0.3) / 1.3, 0.0, 1.0);
                light *= ambientColor * (0.8 + 0.22 * N.y) + lightColor * wrap;
            }
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragGlow = vertexColor.rgb * (1.15 * e);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The incoming fragColor is already scaled by light and by 1 - e, where e is the clamped
    /// emission, so the fog colour must be scaled by 1 - e as well to keep the mix balanced. With e
    /// = 0.25 and fog f = 0.5, the lit colour is weighted 0.75 × 0.5 = 0.375, the fog colour 0.375,
    /// and the glow, added afterwards, 1.15 × 0.25 = 0.2875. Keep the texture fetch spelled and
    /// spaced exactly as it is: VertexLitPlainFragment removes it by text replacement, and if the
    /// text no longer matches, that variant goes on sampling without any error.
    /// </summary>
    public const string VertexLitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragGlow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float emission;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = albedo.rgb * fragColor.rgb;
            if (lit > 0.5 && fogOn > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
                color = color * (1.0 - f) + fogColor.rgb * (f * (1.0 - clamp(emission, 0.0, 1.0)));
            }
            finalColor = vec4(color + albedo.rgb * fragGlow, albedo.a * fragColor.a);
        }
        """;

    /// <summary>The same for surfaces without a picture: their white texture multiplies by one, and on a software
    /// rasteriser its fetch is a large share of every pixel's cost.</summary>
    public static readonly string VertexLitPlainFragment = VertexLitFragment.Replace("texture(texture0, fragTexCoord) * ", "");

    /// <summary>For geometry batched by rlgl in world coordinates: shadows, particles, trails. Colour comes per vertex.</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha below 0.004 is discarded before fog, which drops a value of 1/255 (about 0.0039) and
    /// keeps 2/255; a discarded pixel writes no depth either. Fog runs linearly between the two
    /// ends of fogRange, and the 1e-3 floor avoids dividing by zero when they are equal. With range
    /// 30 to 120, distance 75 and an opaque fog colour, f is 0.5 and the colour moves halfway to
    /// the fog. fogTintsAlpha then decides opacity: at 0 an alpha of 0.8 stays 0.8, at 1 it drops
    /// to 0.4. Distances are right only if vertices arrive in world coordinates, since BatchVertex
    /// applies no model matrix.
    /// </summary>
    public const string BatchFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float fogTintsAlpha;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.004) discard;
            if (fogOn > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * fogColor.a;
                c.rgb = mix(c.rgb, fogColor.rgb, f);
                c.a *= mix(1.0, 1.0 - f, fogTintsAlpha);
            }
            finalColor = c;
        }
        """;

    /// <summary>Puts the 3D picture on the screen: optional edge smoothing (FXAA) and optional depth fog.</summary>
    public const string CompositeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Smoothing leaves a pixel alone when its neighbourhood contrast is under max(0.04, 12% of the
    /// brightest luma), so 0.06 at luma 0.5. Otherwise it blurs along the edge, and falls back to
    /// the narrower blur when the wide one leaves the local luma range, a sign it crossed other
    /// detail. texel must be one over the source picture's size. Fog turns depth back into view
    /// distance, so clipRange must match the projection that wrote it: d = 0 gives near, d = 1
    /// gives far. Density 0.05, start 10 and z = 30 give 1 - exp(-1), about 0.63, before the
    /// coverage and alpha factors.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform vec2 texel;
        uniform float smoothEdges;
        uniform float fogOn;
        uniform vec4 fogColor;
        uniform vec4 fogParams;   // density, start distance, exclude sky, most coverage
        uniform vec2 clipRange;   // near, far
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 smoothed(vec2 uv)
        {
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float lnw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lne = luma(texture(texture0, uv + vec2( 1.0, -1.0) * texel).rgb);
            float lsw = luma(texture(texture0, uv + vec2(-1.0,  1.0) * texel).rgb);
            float lse = luma(texture(texture0, uv + vec2( 1.0,  1.0) * texel).rgb);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.12)) return m;
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lw = luma(wide);
            return (lw < lo || lw > hi) ? near : wide;
        }

        void main()
        {
            vec4 src = texture(texture0, fragTexCoord);
            vec3 color = smoothEdges > 0.5 ? smoothed(fragTexCoord) : src.rgb;
            if (fogOn > 0.5)
            {
                float d = texture(depthTexture, fragTexCoord).r;
                if (!(fogParams.z > 0.5 && d >= 0.99999))
                {
                    float n = clipRange.x, f = clipRange.y;
                    float z = 2.0 * n * f / (f + n - (d * 2.0 - 1.0) * (f - n));
                    float cover = (1.0 - exp(-fogParams.x * max(z - fogParams.y, 0.0))) * fogParams.w * fogColor.a;
                    color = mix(color, fogColor.rgb, clamp(cover, 0.0, 1.0));
                }
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
