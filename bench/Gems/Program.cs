/*
 * Hands the arguments to GemMirrorFrames.Run and exits with its code.
 */
using Gildmere.GemBench;

return GemMirrorFrames.Run(args);
