public enum AspectRatios
{
    ASPECT_9_16 = 0,
    ASPECT_10_16 = 1,
    ASPECT_3_4 = 2,
    ASPECT_9_18 = 3,
    ASPECT_IPHONEX = 4,
    ASPECT_2_3 = 5,
}
