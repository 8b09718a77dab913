namespace Kirvane.Game.Persistence.Saving;

/// <summary>
/// Checks a record just read from saved data against the ranges the game allows and mends it in place to the
/// nearest sound value; returns the names of the fields that were out of range (comma separated), or null when
/// the record was sound as stored.
/// </summary>
public delegate string? RecordMend<in T>(T record);
