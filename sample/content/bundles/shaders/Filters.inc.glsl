// Filters over a picture, shared by the blurs and the greys.
#ifdef FRAGMENT
// The brightness of a colour as the eye sees it.
float brightness(vec3 colour)
{
    return dot(colour, vec3(0.299, 0.587, 0.114));
}

// A tent filter of (2 * radius + 1) squared samples, "texel" apart, each weighed by how near the centre it lies.
vec4 tentBlur(sampler2D picture, vec2 at, vec2 texel, int radius)
{
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int y = -radius; y <= radius; y++)
    {
        for (int x = -radius; x <= radius; x++)
        {
            float weight = float(radius + 1 - abs(x)) * float(radius + 1 - abs(y));
            sum += texture(picture, at + vec2(x, y) * texel) * weight;
            total += weight;
        }
    }
    return sum / total;
}
#endif
