using System.Globalization;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Parents;

/// <summary>
/// The gate before the parents' corner: a number between 21 and 99 written in words, to be typed on the keypad.
/// A child who cannot read yet does not get it by chance (one try in 79, and a wrong try draws a new number).
/// </summary>
public sealed class ParentGate : Component
{
    private static readonly string[] Ones = { "", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };
    private static readonly string[] Tens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" };

    public Label? Question;
    public Label? Typed;
    /// <summary>The right number was typed.</summary>
    public Action? OnPassed;

    public int Number { get; private set; }
    public string Entered { get; private set; } = "";

    public static string InWords(int n) => n % 10 == 0 ? Tens[n / 10] : Tens[n / 10] + "-" + Ones[n % 10];

    protected override void OnEnable() => NewNumber();

    public void NewNumber()
    {
        // not a round ten: "forty" alone would be two taps a child might hit
        do Number = Random.Range(21, 100);
        while (Number % 10 == 0);
        Entered = "";
        if (Question != null) Question.Text = "For grown-ups: type the number " + InWords(Number);
        Show();
    }

    public void Digit(int d)
    {
        Entered += d.ToString(CultureInfo.InvariantCulture);
        Show();
        if (Entered.Length < 2) return;
        if (Entered == Number.ToString(CultureInfo.InvariantCulture)) OnPassed?.Invoke();
        else NewNumber();
    }

    private void Show()
    {
        if (Typed != null) Typed.Text = Entered.Length == 0 ? "_ _" : Entered + (Entered.Length < 2 ? " _" : "");
    }
}
