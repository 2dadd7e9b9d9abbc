namespace Zappolo
{
    /// <summary>
    /// The four calls of a zapped defective pizza, nearest the laser's centre first. Within the two outer
    /// calls the word says early or late ("EARLY"/"LATE", "EARLY!"/"LATE!").
    /// </summary>
    public enum Judgement : byte
    {
        Perfect = 0,
        Great = 1,
        EarlyLate = 2,
        VeryEarlyLate = 3,
    }
}
