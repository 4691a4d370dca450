namespace Spotters.Desktop.Tests.AheadFixture;

// Never called before the compile-ahead test runs, so its methods are compiled by the worker or not at all.
internal sealed class Plain
{
    public int Sum() => M0() + M1() + M2() + M3() + M4() + M5() + M6() + M7() + M8() + M9();

    private static int M0() => 0;

    private static int M1() => 1;

    private static int M2() => 2;

    private static int M3() => 3;

    private static int M4() => 4;

    private static int M5() => 5;

    private static int M6() => 6;

    private static int M7() => 7;

    private static int M8() => 8;

    private static int M9() => 9;

    public static T Echo<T>(T value) => value;
}

internal abstract class Shape
{
    public abstract double Area();
}

internal sealed class Box<T>
{
    public T? Value { get; set; }
}
