// What one tap on the timing wheel scored.
public enum ETapActionResult
{
    MISS = 0,
    HIT = 1,
    CRITICAL = 2,
}
