#version 330
// Sprite outline: a transparent texel next to an opaque one takes the outline colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 texelSize;
uniform vec4 _OutlineColor;
uniform float _OutlineSize;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float size = max(_OutlineSize, 0.0);
    if (c.a < 0.01 && size > 0.0)
    {
        vec2 o = texelSize * size;
        float a = texture(texture0, fragTexCoord + vec2(o.x, 0.0)).a
                + texture(texture0, fragTexCoord - vec2(o.x, 0.0)).a
                + texture(texture0, fragTexCoord + vec2(0.0, o.y)).a
                + texture(texture0, fragTexCoord - vec2(0.0, o.y)).a;
        if (a > 0.0) { finalColor = vec4(_OutlineColor.rgb, _OutlineColor.a * fragColor.a); return; }
    }
    finalColor = c * fragColor * colDiffuse;
}
