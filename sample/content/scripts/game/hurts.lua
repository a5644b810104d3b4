-- Hurt records by id: the effect for each body material (the list, from material 1), its sound and its push.
-- The death kinds of "game/DeadFxes" point here: a body broken into parts, each part that flies, the waist cut and
-- the head-shot.

return {
    [9001] = { id = 9001, Fx = { "Battle/Blood", force = 20 } },
    [9002] = { id = 9002, Fx = { "Battle/Blood", force = 40 } },
    [9003] = { id = 9003, Fx = { "Battle/Death", force = 40 } },
    [9004] = { id = 9004, Fx = { "Battle/Blood", force = 40 } },
}
