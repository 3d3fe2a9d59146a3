using System.Globalization;

/// <summary>The whole numbers a count has shown, written out once: a fight changes a count every few frames.</summary>
sealed class CountText
{
    readonly List<string> numbers = new();

    public string Of(int n)
    {
        while (numbers.Count <= n) numbers.Add(numbers.Count.ToString(CultureInfo.InvariantCulture));
        return numbers[n];
    }
}
