using System.Collections;
using Fipple.Engine.Loop;

public static class FunctionsLibrary
{
    public delegate void myDelegate();

    public static IEnumerator CallWithDelay(myDelegate del, float delay)
    {
        yield return new WaitForSeconds(delay);
        del();
    }
}
