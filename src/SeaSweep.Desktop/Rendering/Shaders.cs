/*
 * GLSL source is held here as constant strings, in which two vertex stages and four fragment
 * stages do the lighting, waves, sky and panel edges on the GPU. Stages pair up by matching out
 * and in names: LitVertex feeds LitFragment, WaterVertex feeds WaterFragment, and ScreenVertex
 * supplies the inputs that SkyFragment and PanelFragment declare. WaveField is spliced into both
 * water stages so that the moved mesh and its per-pixel shading follow the same waves, and
 * ValueNoise is spliced into the water and sky fragments. Uniforms are bound by name from outside,
 * so renaming one here means renaming it where it is set. The swell amplitudes are also summed up
 * in SeaTiles.SwellReach, and the two must change together.
 */
namespace SeaSweep.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the window: lit models, the sea, the sky and rounded interface panels.</summary>
internal static class Shaders
{
    /// <summary>
    /// The texture coordinate carries gloss in x and emission in y, so a mesh with real texture
    /// coordinates would have them read as shine and glow. The position goes two ways: through
    /// matModel to the world, where the fragment stage measures the view direction, and through mvp
    /// to the screen. Both matrices must therefore describe the same placement, or highlights slide
    /// off the shape. The normal is transformed with w = 0 so that a translation can't bend it, and
    /// it must not be zero, as normalize has no answer for that.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Gloss and emission a vertex adds to the material's: joined parts carry their own.
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragSurface;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragSurface = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light 0 is the key light: it alone tints the rim, which uses white when lightCount is 0. The
    /// arrays hold four lights, so a higher count changes nothing. lightDir points the way the
    /// light travels, hence the minus. viewDir is used as given when ortho is 1, so it must arrive
    /// with unit length. Wrap lighting gives a surface edge-on to a light 0.3 / 1.3 = 0.23 of it
    /// and reaches zero at a dot product of -0.3. Gloss sets both the tightness and the strength of
    /// the highlight: 0.5 gives a power of 49 at strength 0.45, and 0 gives none.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragSurface;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform int lightCount;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int ortho;
        uniform float gloss;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            float glossy = gloss + fragSurface.x;
            float glow = emission + fragSurface.y;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = ortho == 1 ? -viewDir : normalize(viewPos - fragPos);
            vec4 base = colDiffuse * fragColor;
            // Sky light from above, a little bounce from the sea below.
            vec3 hemi = mix(ambient * vec3(0.55, 0.65, 0.75), ambient * 0.9 + skyColor * 0.12, n.y * 0.5 + 0.5);
            vec3 diffuse = vec3(0.0);
            vec3 spec = vec3(0.0);
            vec3 key = vec3(1.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = normalize(-lightDir[i]);
                // Wrap lighting keeps the shadow side soft, as a toy would look.
                float wrap = 0.3;
                float d = max((dot(n, l) + wrap) / (1.0 + wrap), 0.0);
                diffuse += lightColor[i] * d;
                vec3 h = normalize(l + v);
                float power = mix(8.0, 90.0, clamp(glossy, 0.0, 1.0));
                spec += lightColor[i] * pow(max(dot(n, h), 0.0), power) * glossy * 0.9;
                if (i == 0) key = lightColor[i];
            }
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.28;
            vec3 col = base.rgb * (hemi * 0.62 + diffuse * 0.72) + spec + rim * mix(skyColor, key, 0.5) + base.rgb * glow;
            finalColor = vec4(col, base.a);
        }
        """;

    // The sea's wave field, shared by the vertex and fragment stages: height and its x/z slope.
    private const string WaveField = """
        uniform float time;
        uniform float waveHeight;
        uniform float waveSpeed;
        vec3 wave(vec2 p, vec2 d, float len, float amp)
        {
            float k = 6.2831853 / len;
            float w = sqrt(9.81 * k) * waveSpeed * 0.55;
            float ph = k * dot(d, p) - w * time;
            float a = amp * waveHeight;
            // A slightly peaked sine: rounder troughs, sharper crests.
            float s = sin(ph);
            float c = cos(ph);
            float h = a * (s + 0.25 * (1.0 - c * c) - 0.125);
            float dh = a * k * (c + 0.5 * s * c);
            return vec3(h, dh * d.x, dh * d.y);
        }
        vec3 swell(vec2 p)
        {
            vec3 r = vec3(0.0);
            r += wave(p, normalize(vec2(0.9, 0.45)), 5.3, 0.40);
            r += wave(p, normalize(vec2(-0.55, 1.0)), 3.4, 0.26);
            r += wave(p, normalize(vec2(0.25, -1.0)), 2.3, 0.17);
            r += wave(p, normalize(vec2(-1.0, -0.35)), 1.6, 0.11);
            return r;
        }
        """;

    /// <summary>
    /// The version directive must open the source, so it is put before WaveField and not inside it.
    /// Waves are sampled at the world x and z, which gives a border vertex the same height in every
    /// tile that shares it. The height is added to both the local y and the world y, which agree
    /// only while matModel neither scales nor tilts the y axis. At a wave height of 1 the swells,
    /// if they all peak together, lift the surface by 0.94 * 1.125 = 1.06, the reach that
    /// SeaTiles.Box and SeaCover.Below allow for.
    /// </summary>
    public const string WaterVertex = "#version 330\n" + WaveField + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec2 planeUv;
        void main()
        {
            vec3 wp = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 s = swell(wp.xz);
            vec3 local = vertexPosition;
            local.y += s.x;
            worldPos = vec3(wp.x, wp.y + s.x, wp.z);
            planeUv = vertexTexCoord;
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    // Smooth value noise for the sea's scum and the sky's clouds and stars.
    private const string ValueNoise = """
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        """;

    /// <summary>
    /// The swell is evaluated again for each pixel, and ripples are added to the slopes only, so
    /// they bend the normal without moving the surface and need no place in SwellReach. hN is the
    /// height as a share of waveHeight; the 1e-3 floor avoids a division by zero, and a flat sea
    /// gets hN = 0 and so no foam. Layers go on in order: body, reflection, dirt, foam, glitter,
    /// then the haze, which must come last to cover them all. planeUv.y is 0 at the far edge, and
    /// the haze is half gone at 0.06. Alpha stays 1, since SeaCover counts on an opaque sea.
    /// </summary>
    public const string WaterFragment = "#version 330\n" + WaveField + ValueNoise + """
        in vec3 worldPos;
        in vec2 planeUv;
        uniform float sparkle;
        uniform float dirt;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        uniform vec3 dirtColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 glintDir;
        uniform vec3 glintColor;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int ortho;
        out vec4 finalColor;

        float fbm(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 3; i++)
            {
                v += a * noise(p);
                p = p * 2.03 + vec2(1.7, 9.2);
                a *= 0.5;
            }
            return v;
        }
        // Short ripples that only shade: too small for the mesh, they keep the surface alive.
        vec3 ripples(vec2 p)
        {
            vec3 r = vec3(0.0);
            r += wave(p, normalize(vec2(0.7, -0.7)), 0.95, 0.05);
            r += wave(p, normalize(vec2(-0.2, 1.0)), 0.63, 0.035);
            r += wave(p, normalize(vec2(1.0, 0.15)), 0.41, 0.022);
            r += wave(p, normalize(vec2(-0.8, -0.5)), 0.27, 0.014);
            return r;
        }
        void main()
        {
            vec2 p = worldPos.xz;
            vec3 s = swell(p);
            vec3 w = s + ripples(p);
            vec3 n = normalize(vec3(-w.y, 1.0, -w.z));
            vec3 v = ortho == 1 ? -viewDir : normalize(viewPos - worldPos);
            vec3 l = normalize(-lightDir);
            float ndv = clamp(dot(n, v), 0.0, 1.0);
            float fres = 0.03 + 0.97 * pow(1.0 - ndv, 5.0);
            float hN = s.x / max(waveHeight, 1e-3);

            // Body colour: crests and grazing slopes lean to the shallow tint.
            float shallowMix = clamp(0.30 + 0.30 * hN + 0.30 * (1.0 - ndv) + 0.2 * (noise(p * 0.35 + time * 0.02) - 0.5), 0.0, 1.0);
            vec3 body = mix(deepColor, shallowColor, shallowMix);
            float diff = clamp(dot(n, l) * 0.5 + 0.5, 0.0, 1.0);
            body *= ambient * 0.5 + lightColor * (0.32 + 0.38 * diff);
            // Light through the thin top of a wave.
            float thin = clamp(hN * 0.5 + 0.5, 0.0, 1.0);
            body += shallowColor * lightColor * pow(thin, 4.0) * 0.18;

            vec3 r = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyTop, clamp(r.y * 1.2, 0.0, 1.0));
            vec3 col = mix(body, sky, clamp(fres * 0.85 + 0.04, 0.0, 1.0));
            vec3 lit = ambient * 0.55 + lightColor * (0.3 + 0.35 * diff);

            // Dirt: an overall murk plus blotchy scum that drifts slowly.
            if (dirt > 0.005)
            {
                float blot = fbm(p * 0.33 + vec2(time * 0.018, -time * 0.012));
                float fine = noise(p * 1.7 - vec2(time * 0.03, time * 0.014));
                float field = blot * 0.8 + fine * 0.2;
                float scum = smoothstep(0.60 - dirt * 0.24, 0.66 - dirt * 0.2, field) * smoothstep(0.0, 0.25, dirt);
                vec3 murkTone = mix(dirtColor, dirtColor * 0.55 + deepColor * 0.25, 0.4);
                col = mix(col, murkTone * lit * 1.1 + sky * fres * 0.2, clamp(dirt * 0.75, 0.0, 0.75));
                vec3 scumTone = dirtColor * (0.5 + 0.45 * fine) * lit;
                col = mix(col, scumTone, scum * 0.85);
            }

            // Foam on the crests, broken up into streaks, and a few drifting flecks.
            float fn = fbm(p * vec2(2.2, 2.9) + vec2(time * 0.12, -time * 0.05));
            float crest = smoothstep(0.62, 1.0, hN + (fn - 0.5) * 0.7);
            float foam = crest * smoothstep(0.42, 0.68, fn);
            foam += smoothstep(0.74, 0.84, fn) * smoothstep(0.1, 0.6, hN) * 0.35;
            vec3 foamLit = foamColor * (ambient * 0.45 + lightColor * (0.48 + 0.2 * diff));
            col = mix(col, mix(foamLit, foamLit * dirtColor * 1.5, dirt * 0.7), clamp(foam, 0.0, 1.0) * 0.8);

            // Sun glitter: a soft sheen plus sharp twinkles where ripples tilt towards the sun.
            vec3 g = normalize(glintDir);
            vec3 h = normalize(g + v);
            float nh = max(dot(n, h), 0.0);
            float sheen = pow(nh, 90.0) * 0.22;
            float sharp = pow(nh, 900.0) * 4.0;
            float tw = noise(p * 9.0 + vec2(time * 1.7, -time * 1.3)) * noise(p * 13.0 - vec2(time * 2.1, time * 0.9));
            float twinkle = smoothstep(0.55, 0.75, tw) * pow(nh, 80.0) * 1.8;
            vec3 hk = normalize(l + v);
            float keySpec = pow(max(dot(n, hk), 0.0), 220.0) * 0.8;
            float clean = 1.0 - clamp(dirt, 0.0, 1.0) * 0.8;
            col += (glintColor * (sheen + sharp + twinkle) + lightColor * keySpec) * sparkle * clean;

            // The far edge melts into the haze of the horizon.
            float fade = smoothstep(0.0, 0.12, planeUv.y);
            col = mix(skyHorizon, col, fade);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Passes the texture coordinate and colour on unchanged and leaves all placement to mvp.
    /// PanelFragment needs the coordinates to run from 0 to 1 across the whole quad, as it rebuilds
    /// its distances in the panel from them, while SkyFragment works from the pixel's own place on
    /// the screen.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// uv comes from gl_FragCoord, which counts pixels up from the bottom left, so rect must give
    /// the whole view in framebuffer pixels with a size above zero. A quad covering just part of
    /// the view then still shows the right slice of sky. t is 0 at and below horizonY and 1 at the
    /// top: with horizonY 0.4, uv.y 0.7 gives 0.5. Stars sit in a grid of 95 cells per view height;
    /// a cell is lit when its hash passes 0.955, and the star keeps 0.2 from the cell's sides so
    /// its glow has mostly faded there. Scaling by aspect keeps the disc round.
    /// </summary>
    public const string SkyFragment = "#version 330\n" + ValueNoise + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 rect;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunColor;
        uniform vec2 sunPos;
        uniform int hasSun;
        uniform int moon;
        uniform int stars;
        uniform float time;
        uniform float horizonY;
        out vec4 finalColor;
        float fbm(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 3; i++) { v += a * noise(p); p = p * 2.1 + 3.1; a *= 0.5; }
            return v;
        }
        void main()
        {
            vec2 uv = (gl_FragCoord.xy - rect.xy) / rect.zw;
            float aspect = rect.z / rect.w;
            float t = clamp((uv.y - horizonY) / max(1.0 - horizonY, 0.05), 0.0, 1.0);
            vec3 col = mix(skyHorizon, skyTop, pow(t, 0.65));
            col = mix(col, skyHorizon * 1.04, exp(-t * 9.0) * 0.4);
            if (stars == 0)
            {
                // Soft high clouds drifting across the day sky.
                vec2 cp = vec2(uv.x * aspect * 2.2 + time * 0.006, uv.y * 6.0);
                float c = smoothstep(0.52, 0.78, fbm(cp)) * smoothstep(0.02, 0.25, t) * 0.45;
                col = mix(col, mix(skyHorizon, vec3(1.0), 0.7), c);
            }
            else
            {
                vec2 g = vec2(uv.x * aspect, uv.y) * 95.0;
                vec2 cell = floor(g);
                float h = hash(cell);
                if (h > 0.955)
                {
                    vec2 c = fract(g) - 0.2 - 0.6 * vec2(hash(cell + 1.3), hash(cell + 7.1));
                    float s = exp(-dot(c, c) * 55.0);
                    float tw = 0.55 + 0.45 * sin(time * (1.3 + h * 4.0) + h * 91.0);
                    col += vec3(0.95, 0.97, 1.0) * s * tw * smoothstep(0.04, 0.35, t) * (0.4 + 0.6 * (h - 0.955) / 0.045);
                }
            }
            if (hasSun == 1)
            {
                vec2 d = (uv - sunPos) * vec2(aspect, 1.0);
                float r = length(d);
                float radius = moon == 1 ? 0.045 : 0.055;
                float disc = smoothstep(radius, radius * 0.9, r);
                if (moon == 1)
                {
                    float glow = exp(-r * 14.0) * 0.35;
                    col += sunColor * glow;
                    float shade = 0.82 + 0.18 * fbm((d / radius) * 2.5 + 4.0);
                    col = mix(col, sunColor * shade, disc);
                }
                else
                {
                    float glow = exp(-r * 6.0) * 0.35 + exp(-r * 22.0) * 0.45;
                    col += sunColor * glow;
                    col = mix(col, vec3(1.0, 0.99, 0.95), disc);
                }
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Alpha comes from d, the signed distance to the rounded outline, negative inside. size and
    /// radius must be in pixels for the edge to soften over one pixel. For a 100 by 40 panel with
    /// radius 10, the middle of the right side has q = (10, -10), d = 0 and alpha 0.5, while the
    /// square corner has q = (10, 10), d = 4.14 and alpha 0. Keep radius within half the shorter
    /// side, or the corner arcs overlap and the shape distorts. The colour is not multiplied by
    /// alpha, so it suits ordinary alpha blending.
    /// </summary>
    public const string PanelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 size;
        uniform float radius;
        uniform vec4 topColor;
        uniform vec4 bottomColor;
        out vec4 finalColor;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            vec2 q = abs(p) - size * 0.5 + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float a = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = mix(topColor, bottomColor, clamp(fragTexCoord.y, 0.0, 1.0));
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;
}
