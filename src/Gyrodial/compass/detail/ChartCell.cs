namespace GyrodialApp;

/// <summary>One palace of the drawn flying-star chart: its name and direction, the three stars, a mark for the sitting or facing palace.</summary>
public class ChartCell : Component
{
    public int luoShu;
    public Text? textName;
    public Text? textStars;
    public Text? textPeriod;
    public Text? textMark;
    public Image? imageFrame;
}
